/*
 * Runs play.sh through bash and judges it by exit code, output and the write times of the signed
 * modules. The constructor copies the sample content and writes two free ports into its Lua files;
 * Play hands the same ports and folders to the script through the environment, so both sides
 * agree. Everything a run leaves lies in the test's temporary folder, which lets a second Play in
 * one test build on the first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Window.Tests;

/// <summary>The play command on a copy of the sample content, headless, on ports of its own.</summary>
public sealed class PlayCommandTests : IDisposable
{
    /// <summary>
    /// Path without its extension: the source adds ".lua" under the content folder, the signed
    /// module ".lu" under the packaged one.
    /// </summary>
    const string EntryModule = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23";

    readonly TempFolder _temp = new();
    /// <summary>
    /// Field initializers run before the constructor body, so both ports are known when it edits
    /// the Lua files.
    /// </summary>
    readonly int _contentPort = FreePort();
    readonly int _gamePort = FreePort();

    string Content => _temp.File("content");

    string Packaged => _temp.File("build/packaged");

    public PlayCommandTests()
    {
        CopyFolder(Repository.Content, Content);
        Replace("HotConfig.lua", "127.0.0.1:8089", $"127.0.0.1:{_contentPort}");
        Replace("town/net.lua", "7100", _gamePort.ToString());
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AnEditedModuleIsTheOnlyOneSignedAgainAndItsCodeRuns()
    {
        var first = Play();
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}{first.Output}");
        // Taken between the two runs, as the second writes into the same output folder.
        var before = SignedTimes();

        File.AppendAllText(Path.Combine(Content, EntryModule + ".lua"), "\nprint('edited module ran')\n");
        var second = Play();
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}{second.Output}");

        Assert.Contains("edited module ran", second.Output);
        var after = SignedTimes();
        // The list must hold the entry module and nothing else. A module that first appears in the
        // second run has no earlier time, and the lookup throws.
        Assert.Equal([EntryModule + ".lu"], after.Where(f => before[f.Key] != f.Value).Select(f => f.Key));
    }

    [Fact]
    public void ATakenPortStopsThePlayCommandWithAClearMessage()
    {
        // Holds the content port until the test ends, so the script finds it in use.
        using var squatter = new TcpListener(IPAddress.Loopback, _contentPort);
        squatter.Start();

        var run = Play();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"127.0.0.1:{_contentPort}, the port of the content-server, is taken", run.Error);
    }

    [Fact]
    public void HelpBeforeTheFirstBuildSaysHowToListTheOptions()
    {
        // The script is copied alone into an empty folder, which gives it a checkout without build
        // output.
        string script = _temp.File("checkout/play.sh");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.Copy(Path.Combine(Repository.Root, "play.sh"), script);

        var run = Run(script, ["--help"], new Dictionary<string, string>());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.Contains("usage: ./play.sh", run.Output);
        Assert.Contains("build the app once to list its options", run.Output);
    }

    AppProcess.Result Play() =>
        Run(Path.Combine(Repository.Root, "play.sh"), ["--headless", "--game-frames", "5", "--data", _temp.File("data")], new Dictionary<string, string>
        {
            ["TOWNHOST_CONTENT"] = Content,
            ["TOWNHOST_OUT"] = _temp.File("build"),
            ["TOWNHOST_CONTENT_PORT"] = _contentPort.ToString(),
            ["TOWNHOST_GAME_PORT"] = _gamePort.ToString(),
        });

    /// <summary>
    /// The variables are added to the environment inherited from the test process.
    /// </summary>
    static AppProcess.Result Run(string script, string[] arguments, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        foreach (var arg in arguments)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; otherwise a full pipe would block the
        // script and the wait would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Children of bash hold the same pipes, so the whole tree must end before the Result
            // reads below can complete.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"play.sh did not finish in 5 minutes.\n{error.Result}{output.Result}");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Keys are relative paths with forward slashes, comparable with EntryModule on any platform.
    /// </summary>
    Dictionary<string, DateTime> SignedTimes() =>
        Directory.EnumerateFiles(Packaged, "*.lu", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Packaged, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);

    void Replace(string relative, string from, string to)
    {
        string path = Path.Combine(Content, relative);
        string text = File.ReadAllText(path);
        // string.Replace leaves a text without a match unchanged, so this check stops the setup
        // when the sample no longer holds the expected value.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose. The listener closes on return, which frees the port for
        // the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
