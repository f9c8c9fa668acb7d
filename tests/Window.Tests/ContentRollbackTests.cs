/*
 * Runs the host again and again over one data folder while the content on the server moves from
 * version to version. Ship lays out version 1 as the packaged content, and Publish puts later
 * versions on nginx, signed with the same key. Each case goes through a good version 2, a failing
 * version 3 and a good version 4, and judges the host by its log, its files and nginx's access
 * log. The order matters: version 2 must have started once before version 3 appears, or there
 * would be no downloaded version to fall back to.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Core.Resource;
using Host;
using HotUpdate;
using LuaBinding.Loading;

namespace Window.Tests;

/// <summary>
/// The real host, headless, updated from nginx to content whose entry fails in one way or another: it
/// comes up on the content that last started, does not fetch the failed version again, and takes a
/// later good one.
/// </summary>
public sealed class ContentRollbackTests : IClassFixture<NginxServer>, IDisposable
{
    /// <summary>
    /// Shipped and published content use this same path, so each update replaces the entry module
    /// of the version before it.
    /// </summary>
    const string Entry = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lu";
    /// <summary>
    /// Only version 3 brings this file, so finding it after the fallback would mean that the failed
    /// version was not fully removed.
    /// </summary>
    const string Added = "town/added.lu";

    readonly NginxServer _nginx;
    readonly TempFolder _temp = new();
    readonly RSA _key = RSA.Create(1024);
    /// <summary>
    /// The test class is created anew for each case, so each has its own folder on the shared
    /// server and its own lines in the log.
    /// </summary>
    readonly string _site = "r" + Guid.NewGuid().ToString("N");

    public ContentRollbackTests(NginxServer nginx) => _nginx = nginx;

    public void Dispose()
    {
        _key.Dispose();
        _temp.Dispose();
    }

    string Packaged => _temp.File("packaged");

    /// <summary>
    /// Stays the same for all runs of a case: what one start downloads and records here is what the
    /// next start finds.
    /// </summary>
    string Data => _temp.File("data");

    // A good version says which it is at its first frame and quits.
    static string Good(int version) => $$"""
        function update_lua()
            print("content {{version}} running")
            CS.UtilsWaper.QuitApplication()
        end
        """;

    /// <summary>
    /// Each row holds a description, the source of version 3's entry and a text the log must
    /// contain. The description also steers the test: a row with "killed" in it goes through
    /// KillTwiceThenRun. The hanging entry prints before its loop so that the test can see when it
    /// has got there.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "a syntax error", "print('content 3 loading') local x = = 1", "unexpected symbol" },
        { "an error at load", "error('broken at load')", "broken at load" },
        { "an error in the first update_lua", "function update_lua() error('broken frame') end", "broken frame" },
        { "a host killed at start, twice", "print('content 3 hangs') while true do end", "ended 2 times in a row" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AVersionThatFailsToStartFallsBackToTheLastOneThatStarted(string failure, string entry, string logged)
    {
        Assert.True(NginxServer.Binary is not null, NginxServer.MissingText);
        Ship(Good(1));
        Publish(2, Good(2));
        // The pattern always matches; it keeps the log so that a failure can show it.
        Assert.True(Run() is var first && first.Contains("content 2 running"), first);

        Publish(3, entry, (Added, "return {}"));
        string output = failure.Contains("killed") ? KillTwiceThenRun("content 3 hangs") : Run();
        Assert.Contains($"content version 3 failed to start", output);
        Assert.Contains(logged, output);
        Assert.Contains("content 2 running", output);
        Assert.False(File.Exists(Path.Combine(Data, Added)), $"{failure}: the failed version's new file is gone");
        Assert.False(Directory.Exists(PreviousContentOf(Data)), $"{failure}: nothing is kept once the content has started");

        // Version 3 has been downloaded by now, so the count is compared with itself after another
        // run and not with zero.
        int fetched = Fetches(3);
        string again = Run();
        Assert.Contains("content 2 running", again);
        Assert.Contains("not downloaded again", again);
        Assert.Equal(fetched, Fetches(3));

        Publish(4, Good(4));
        Assert.Contains("content 4 running", Run());
        // The second run finds nothing newer on the server, so it shows that version 4 also starts
        // from the data folder as the first run left it.
        Assert.Contains("content 4 running", Run());
        Assert.False(Directory.Exists(PreviousContentOf(Data)), $"{failure}: the good version releases the kept copy");
    }

    static string PreviousContentOf(string data) => Path.Combine(data, HostStateFiles.FolderName, "previous-content");

    string Log => Path.Combine(Data, ".engine", "engine.log");

    // What the run wrote to its log: the console shows only warnings and errors outside development.
    string Run()
    {
        var run = AppProcess.Run(Arguments());
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        return ReadShared(Log);
    }

    // Two starts that hang in the entry module and are killed there; the third comes up.
    string KillTwiceThenRun(string hangs)
    {
        string log = Log;
        for (int start = 0; start < 2; start++)
        {
            // The log of the start before already contains the awaited text and would end the wait
            // too early. Deleting a file that does not exist is no error, but its folder must
            // exist, which the earlier run has seen to.
            File.Delete(log);
            // Disposed at the end of each pass, while the entry module is still looping.
            using var app = AppProcess.Start(Arguments());
            var clock = Stopwatch.StartNew();
            while (!(File.Exists(log) && ReadShared(log).Contains(hangs, StringComparison.Ordinal)))
            {
                Assert.True(clock.Elapsed < AppProcess.Timeout, "the host did not reach the hanging entry module");
                Thread.Sleep(20);
            }
        }
        return Run();
    }

    /// <summary>
    /// Lets the host keep the log open for writing, or delete it, while it is read here;
    /// KillTwiceThenRun reads it from a live process.
    /// </summary>
    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    string[] Arguments() => ["--headless", "--frames", "100000", "--data", Data, "--packaged", Packaged];

    /// <summary>
    /// Counts the requests under this site whose line contains the digest of that version's signed
    /// entry. The version must have been published first, otherwise the lookup in _entries throws.
    /// </summary>
    int Fetches(int version) => _nginx.AccessLog().Count(line => line.Contains($"/{_site}/", StringComparison.Ordinal) && line.Contains(Md5(EntryFile(version)), StringComparison.Ordinal));

    // The entry file of each published version differs, so its digest names the version in the access log.
    readonly Dictionary<int, byte[]> _entries = [];

    byte[] EntryFile(int version) => _entries[version];

    /// <summary>
    /// Writes the settings with the public half of the key, the signed configuration and the signed
    /// entry. The list takes digest and size from the signed bytes, which are the ones on disk, not
    /// from the source text.
    /// </summary>
    void Ship(string entry)
    {
        Directory.CreateDirectory(Packaged);
        new HostSettings { SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(_key), GameWord = PublishedContent.GameWord, AnalyticsAppId = "0123456789ABCDEF0123456789ABCDEF", ApplicationIdentifier = "com.tallowmere.brasscanyon" }
            .Save(Path.Combine(Packaged, HostSettings.FileName));
        string config = $$"""
            _h_c_ = { h = "127.0.0.1:{{_nginx.Port}}", h_m = "127.0.0.1:{{_nginx.Port}}", d = "{{_site}}", u = "https://store.test/app" }
            _t_s_ = { f_id = "--", i_id = "--", a_to = "--", h_id = "--", isDebug = false }
            """;
        File.WriteAllBytes(Path.Combine(Packaged, "HotConfig.lu"), Signed(config));
        byte[] file = Signed(entry);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Packaged, Entry))!);
        File.WriteAllBytes(Path.Combine(Packaged, Entry), file);
        var list = new VersionList { version_list = [new VersionItem { n = Entry, m = Md5(file), s = file.Length }] };
        PublishedContent.Ship(Packaged, $"0.0.0|1|shipped|{PublishedContent.GameWord}", list);
    }

    /// <summary>
    /// Signs every file and remembers the entry's exact bytes for Fetches. Publishing a version
    /// number again would replace the remembered entry.
    /// </summary>
    void Publish(int version, string entry, params (string Name, string Source)[] more)
    {
        _entries[version] = Signed(entry);
        var files = new Dictionary<string, byte[]> { [Entry] = _entries[version] };
        foreach (var (name, source) in more)
            files[name] = Signed(source);
        var server = new PublishedContent(Path.Combine(_nginx.Root, _site, "android_res"));
        server.Publish(version, files, minVersion: "0.0.0");
        // The list exists only after Publish has written it, and its signature is made over that
        // very text, so the list must not be changed afterwards.
        string list = File.ReadAllText(Path.Combine(server.ResRoot, server.ListName));
        server.WriteRaw(server.ListName + VersionListSignature.Suffix, VersionListSignature.Sign(list, _key));
    }

    byte[] Signed(string source) => ModuleSignature.Sign(Encoding.UTF8.GetBytes(source), _key);

    /// <summary>
    /// Lower case matters, because Fetches compares the digest with the log by ordinal.
    /// </summary>
    static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));
}
