/*
 * Makes Lua scripts fail at boot and during frames, and checks how often ScriptErrors reports a
 * failure and under which file name. Start sets the development flag, writes the entry module as
 * source and as package, and runs it. Reports shown to a developer gather in _shown and log lines
 * in _log. ScriptErrors keeps its event and clock in static members, so Dispose puts both back.
 */
using Engine;
using Engine.Diagnostics;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class ScriptErrorTests : IDisposable
{
    readonly SignedRoots _roots = new();
    readonly MemoryLogSink _log = new();
    readonly List<ScriptErrorReport> _shown = [];
    readonly string _content;

    public ScriptErrorTests()
    {
        _content = Path.Combine(_roots.Packaged, "..", "content");
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        ScriptErrors.Shown += _shown.Add;
    }

    public void Dispose()
    {
        ScriptErrors.Shown -= _shown.Add;
        ScriptErrors.Clock = TimeProvider.System;
        _log.Dispose();
        _roots.Dispose();
    }

    void Start(string entry, bool development)
    {
        // Has to come before startGame, so that the game starts with the mode under test.
        HostSettings.Current = HostSettings.Current with { Development = development, ContentSource = development ? _content : "" };
        string source = Path.Combine(_content, SignedRoots.EntryPath + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllText(source, entry);
        _roots.Package(SignedRoots.EntryPath, entry);
        _roots.Main.startGame(null);
    }

    [Theory]
    [InlineData("function update_lua(dt) error('in update') end", "in update")]
    [InlineData("function update_lua(dt) end\nfunction lateupdate_lua(dt) error('in late update') end", "in late update")]
    [InlineData("local b = CS.GameObject('b'):AddComponent(CS.Button)\nb.OnClick:AddListener(function() error('in a click') end)\nfunction update_lua(dt) b.OnClick:Invoke() end", "in a click")]
    public void ADevelopmentBuildShowsEachErrorOnceCountingItsRepeatsAndTheGameGoesOn(string entry, string message)
    {
        // The wrapper goes after the entry text, so the entry's own line numbers stay as they are.
        // It counts the frame before calling the old function, so frames reaches 5 means the game
        // went on after each error.
        Start(entry + "\nframes = 0\nlocal base = update_lua\nfunction update_lua(dt) frames = frames + 1; base(dt) end", development: true);

        World.Current.Step(5, 0.1f);

        var report = Assert.Single(_shown);
        // The report was shown once, at the first error, and the same object counts the repeats,
        // so its Count is read after the five frames.
        Assert.Equal(5, report.Count);
        Assert.Equal(5L, _roots.Main.luaEnv!.GetGlobal("frames"));
        Assert.StartsWith($"content/{SignedRoots.EntryPath}.lua:", report.Text);
        Assert.Contains(message, report.Text);
        // Lua shortens a long chunk name with "...", which would hide the path a developer needs.
        Assert.DoesNotContain("...", report.Text);
        Assert.DoesNotContain(_roots.Packaged, report.Text);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message));
    }

    [Fact]
    public void OutsideDevelopmentAnErrorIsLoggedOnceAMinuteWithTheCountOfRepeats()
    {
        var clock = new ManualClock();
        // This clock stands still while frames are stepped, so all 30 errors fall at the same
        // instant and the minute passes only through Advance.
        ScriptErrors.Clock = clock;
        Start("function update_lua(dt) error('broken') end", development: false);

        World.Current.Step(30, 0.1f);
        clock.Advance(TimeSpan.FromSeconds(61));
        World.Current.Step(0.1f);

        Assert.Empty(_shown);
        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("broken")).Select(e => e.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("broken", errors[0]);
        // The first of the 30 errors was logged and 29 were held back. The one raised after 61 s
        // is this log line itself and is not counted.
        Assert.EndsWith("(raised 29 more times since it was last logged)", errors[1]);
    }

    [Fact]
    public void ABootErrorNamesTheSourceFileAndLeavesOutTheLoaderFrames()
    {
        string? shown = null;
        void Keep(string text) => shown = text;
        CsMain.BootFailed += Keep;
        try
        {
            Start("local function helper() local t = nil; return t.x end\nhelper()", development: true);
        }
        finally
        {
            CsMain.BootFailed -= Keep;
        }

        Assert.NotNull(shown);
        Assert.Contains($"content/{SignedRoots.EntryPath}.lua:1: attempt to index a nil value (local 't')", shown);
        Assert.Contains($"content/{SignedRoots.EntryPath}.lua:2: in main chunk", shown);
        // require and enterGame belong to the way the module was loaded, not to the script's
        // mistake, so they must not appear.
        Assert.DoesNotContain("require", shown);
        Assert.DoesNotContain("enterGame:", shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADownloadedModuleWithoutASourceIsNamedByItsModulePath(bool development)
    {
        string? shown = null;
        void Keep(string text) => shown = text;
        CsMain.BootFailed += Keep;
        try
        {
            // This module exists as a download only. With no source to point to, the name falls
            // back to its module path, with or without development.
            _roots.Download("town.extra", "local t = nil\nreturn t.x");
            Start("require 'town.extra'", development);
        }
        finally
        {
            CsMain.BootFailed -= Keep;
        }

        Assert.Contains("town/extra.lu:2: attempt to index a nil value", shown);
        Assert.DoesNotContain(_roots.Writable, shown);
    }

    sealed class ManualClock : TimeProvider
    {
        DateTimeOffset _now = new(2026, 12, 24, 0, 0, 0, TimeSpan.Zero);

        public void Advance(TimeSpan by) => _now += by;

        public override DateTimeOffset GetUtcNow() => _now;
    }
}
