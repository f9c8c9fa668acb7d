/*
 * Checks the static Application facade: which addresses it opens, the facts it reports and how it
 * announces quitting, plus the mapping from cultures to languages. Tests that use Application
 * configure it first with a temporary data folder. The address tests replace the launcher with a
 * small shell script that records its arguments in a marker file, so no browser opens.
 */
using Engine.Diagnostics;

namespace Engine.Tests.ApplicationFacts;

public sealed class ApplicationTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesEverythingButHttpAndHttps(string? url)
    {
        using var log = new MemoryLogSink();
        var marker = _folder.File("launched");
        Application.Configure(new ApplicationOptions { PersistentDataPath = _folder.Path, UrlLauncher = RecordingLauncher(marker) });

        Assert.False(Application.OpenUrl(url));
        Assert.True(log.Contains(LogLevel.Warning, "OpenURL refused"));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void OpenUrlHandsTheAddressToTheLauncherAsOneArgument()
    {
        var marker = _folder.File("launched");
        Application.Configure(new ApplicationOptions { PersistentDataPath = _folder.Path, UrlLauncher = RecordingLauncher(marker) });
        // A shell would act on the &, $(...) and ; in this address. Passed as one argument, they
        // stay plain text.
        const string url = "https://example.com/store?id=1&x=$(touch /tmp/pwned);ls";

        Assert.True(Application.OpenUrl(url));

        // The launcher is a separate process that may still be running when OpenUrl returns, so
        // the test polls for up to ten seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(marker + ".done") && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        // The script writes its argument count, then its first argument. The expected text goes
        // through Uri because parsing may normalise the address.
        Assert.Equal(["1", new Uri(url).AbsoluteUri], File.ReadAllLines(marker));
    }

    [Fact]
    public void FactsComeFromTheOptionsAndTheDeviceIdentifierIsKept()
    {
        var options = new ApplicationOptions
        {
            PersistentDataPath = _folder.Path,
            PackagedDataPath = _folder.File("packaged"),
            Version = "1.2.3",
            Identifier = "com.example.town",
            Language = SystemLanguage.German,
        };
        Application.Configure(options);
        string id = Application.DeviceIdentifier;
        // Configuring again with the same data folder must give the same identifier, not a new
        // one.
        Application.Configure(options);

        Assert.Equal((_folder.File("packaged"), "1.2.3", "com.example.town", SystemLanguage.German),
            (Application.PackagedDataPath, Application.Version, Application.Identifier, Application.SystemLanguage));
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, Application.DeviceIdentifier);
    }

    /// <summary>
    /// Chinese is split by script or region, while pt-BR and nl-NL map by language alone. The empty
    /// name is the invariant culture, which has no language to map.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nl-NL", SystemLanguage.Dutch)]
    [InlineData("", SystemLanguage.Unknown)]
    public void DeviceLanguageFollowsTheCulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(new System.Globalization.CultureInfo(culture)));

    [Fact]
    public void QuitIsAnnouncedOnce()
    {
        Application.Configure(new ApplicationOptions { PersistentDataPath = _folder.Path });
        int announced = 0;
        // Held in a variable so that the finally block removes this same delegate; Quitting is
        // static and would otherwise keep it for later tests.
        Action onQuit = () => announced++;
        Application.Quitting += onQuit;
        try
        {
            Application.Quit();
            Application.Quit();
        }
        finally
        {
            Application.Quitting -= onQuit;
        }
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(1, announced);
    }

    string RecordingLauncher(string marker)
    {
        var script = _folder.File("launcher.sh");
        // The .done file is created after the marker is written, so a reader that waits for it
        // doesn't see a half-written marker.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{marker}'\ntouch '{marker}.done'\n");
        // The script is started directly and so needs the execute bit; SetUnixFileMode throws on
        // Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }
}
