/*
 * Edits Lua sources while the game runs and checks that LiveReload signs them, swaps them in and
 * reports broken ones under their source name. The constructor switches development on, then
 * writes the same two modules as sources and as signed packages. Tests start the game, rewrite a
 * source and call StepUntil, because an edit is noticed some frames later. The events used are
 * static, so handlers are taken off again.
 */
using System.Text;
using Engine;
using LuaBinding.Loading;

namespace Host.Tests.Boot;

[Collection("World")]
public sealed class LiveReloadTests : IDisposable
{
    /// <summary>
    /// on_reload carries count over from the old module but not step. A test can so tell kept state
    /// (count) from new code (step).
    /// </summary>
    const string Counter = """
        local M = { count = 0, step = 1 }
        function M.on_reload(old) M.count = old.count end
        return M
        """;

    const string Entry = """
        local counter = require 'town.counter'
        function update_lua(dt) counter.count = counter.count + counter.step end
        """;

    readonly SignedRoots _roots = new();
    readonly string _content;
    readonly List<ScriptErrorReport> _shown = [];

    public LiveReloadTests()
    {
        _content = Path.Combine(_roots.Packaged, "..", "content");
        string key = Path.Combine(_roots.Packaged, "..", "signing-key.pem");
        // Reloaded modules are signed with this key. It is the one the roots use, so the running
        // game accepts the result.
        File.WriteAllText(key, _roots.Key.ExportRSAPrivateKeyPem());
        HostSettings.Current = HostSettings.Current with { Development = true, ContentSource = Path.GetFullPath(_content), SigningKeyPath = key };
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        Source("town/counter.lua", Counter);
        Source(SignedRoots.EntryPath + ".lua", Entry);
        _roots.Package("town.counter", Counter).Package(SignedRoots.EntryPath, Entry);
        ScriptErrors.Shown += _shown.Add;
    }

    public void Dispose()
    {
        // A method group makes a new delegate each time, but delegates with the same target and
        // method are equal, so this removes the one added in the constructor.
        ScriptErrors.Shown -= _shown.Add;
        _roots.Dispose();
    }

    void Source(string relative, string text)
    {
        string path = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// require hands back the module already loaded, so this reads the counter that the frames are
    /// raising.
    /// </summary>
    long Count() => (long)_roots.Main.luaEnv!.DoString("return require('town.counter').count")[0]!;

    /// <summary>Steps frames until the change is picked up, as a running game would.</summary>
    void StepUntil(Func<bool> done)
    {
        // The limit is real time, not frames: the sleep below lets the file change arrive, which
        // stepping alone would outrun.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            World.Current.Step(0.02f);
            Thread.Sleep(10);
        }
        Assert.True(done(), "the edit was not picked up within 10 s");
    }

    [Fact]
    public void AnEditedModuleRunsFromTheNextFrameKeepingItsStateAndABrokenEditKeepsTheOldCode()
    {
        _roots.Main.startGame(null);
        var reloaded = new List<string>();
        LiveReload.Reloaded += reloaded.Add;
        try
        {
            World.Current.Step(10, 0.02f);
            Assert.Equal(10, Count());

            Source("town/counter.lua", Counter.Replace("step = 1", "step = 100"));
            StepUntil(() => reloaded.Count == 1);
            long before = Count();
            Assert.True(before >= 10);
            World.Current.Step(0.02f);
            // The entry script holds the module in a local from its first require. The count rises
            // by 100, say from 25 to 125, only if that local and require still lead to the same
            // table after the reload.
            Assert.Equal(before + 100, Count());
            Assert.True(ModuleSignature.Verify(File.ReadAllBytes(SignedRoots.PathOf(_roots.Packaged, "town.counter")), _roots.Key));

            Source("town/counter.lua", "local M = {\nreturn M");
            StepUntil(() => _shown.Count == 1);
            Assert.Contains("content/town/counter.lua:2:", _shown[0].Text);
            long after = Count();
            World.Current.Step(0.02f);
            // Still 100 a frame: the broken edit replaced nothing, and the last good version goes
            // on running.
            Assert.Equal(after + 100, Count());
        }
        finally
        {
            LiveReload.Reloaded -= reloaded.Add;
        }
    }

    [Fact]
    public void ABrokenEditOfAModuleReadFromTheDataFolderNamesItsSource()
    {
        // A downloaded copy of the module is in place as well, and the report must still begin
        // with the source file's name.
        _roots.Download("town.counter", Counter);
        _roots.Main.startGame(null);
        World.Current.Step(0.02f);

        Source("town/counter.lua", "local M = {\nreturn M");
        StepUntil(() => _shown.Count == 1);

        Assert.StartsWith("content/town/counter.lua:2:", _shown[0].Text);
        Assert.DoesNotContain("packaged", _shown[0].Text);
    }

    [Fact]
    public void AfterTheEntryFailedAtStartAFixedEditEntersTheGame()
    {
        var failures = new List<string>();
        CsMain.BootFailed += failures.Add;
        try
        {
            Source("town/counter.lua", "local M = {\nreturn M");
            // The package is broken along with the source, because the start runs the packaged
            // copy; the entry then fails in its require.
            _roots.Package("town.counter", "local M = {\nreturn M");
            _roots.Main.startGame(null);
            Assert.Contains("content/town/counter.lua:2:", Assert.Single(failures));
            Assert.False(_roots.Main.isStart);

            Source("town/counter.lua", Counter);
            // startGame is not called again. The corrected file alone has to bring the game in,
            // and without a second BootFailed.
            StepUntil(() => _roots.Main.isStart);
            World.Current.Step(3, 0.02f);

            Assert.True(Count() >= 3);
            Assert.Single(failures);
        }
        finally
        {
            CsMain.BootFailed -= failures.Add;
        }
    }

    [Fact]
    public void ALinkOutOfTheContentFolderIsNotFollowedAndOneInsideItIs()
    {
        // Lies beside the content folder, not in it. Its step of 100 and the 7 of other.lua differ
        // from the original 1, so the value shows which file was loaded.
        string outside = Path.GetFullPath(Path.Combine(_roots.Packaged, "..", "outside.lua"));
        File.WriteAllText(outside, Counter.Replace("step = 1", "step = 100"));
        Source("town/other.lua", Counter.Replace("step = 1", "step = 7"));
        string counter = Path.Combine(_content, "town/counter.lua");
        _roots.Main.startGame(null);
        var reloaded = new List<string>();
        LiveReload.Reloaded += reloaded.Add;
        using var log = new Engine.Diagnostics.MemoryLogSink();
        try
        {
            World.Current.Step(0.02f);

            File.Delete(counter);
            File.CreateSymbolicLink(counter, outside);
            // Waiting for the warning proves that the link was noticed; without it the empty list
            // below could just mean that nothing had been looked at yet.
            StepUntil(() => log.Contains(Engine.Diagnostics.LogLevel.Warning, "live reload does not follow "));
            Assert.Empty(reloaded);

            File.Delete(counter);
            // A relative target is resolved from the link's own folder, so this is town/other.lua
            // inside the content folder.
            File.CreateSymbolicLink(counter, "other.lua");
            StepUntil(() => reloaded.Contains("town.counter"));
            Assert.Equal(7L, _roots.Main.luaEnv!.DoString("return require('town.counter').step")[0]);
        }
        finally
        {
            LiveReload.Reloaded -= reloaded.Add;
        }
    }

    [Fact]
    public void ARedefinedFrameFunctionIsTheOneTheFramesCall()
    {
        _roots.Main.startGame(null);
        var reloaded = new List<string>();
        LiveReload.Reloaded += reloaded.Add;
        try
        {
            Source(SignedRoots.EntryPath + ".lua", "function update_lua(dt) marker = 'new' end");
            StepUntil(() => reloaded.Count == 1);
            World.Current.Step(0.02f);
            // marker is set by the new update_lua alone. It would stay nil if the frames went on
            // calling the handle taken at the start.
            Assert.Equal("new", _roots.Main.luaEnv!.GetGlobal("marker"));
        }
        finally
        {
            LiveReload.Reloaded -= reloaded.Add;
        }
    }
}
