using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Window.Tests;

/// <summary>The play command on a copy of the sample content, headless, on ports of its own.</summary>
public sealed class PlayCommandTests : IDisposable
{
    const string EntryModule = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23";

    readonly TempFolder _temp = new();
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
        var before = SignedTimes();

        File.AppendAllText(Path.Combine(Content, EntryModule + ".lua"), "\nprint('edited module ran')\n");
        var second = Play();
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}{second.Output}");

        Assert.Contains("edited module ran", second.Output);
        var after = SignedTimes();
        Assert.Equal([EntryModule + ".lu"], after.Where(f => before[f.Key] != f.Value).Select(f => f.Key));
    }

    [Fact]
    public void ATakenPortStopsThePlayCommandWithAClearMessage()
    {
        using var squatter = new TcpListener(IPAddress.Loopback, _contentPort);
        squatter.Start();

        var run = Play();

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"127.0.0.1:{_contentPort}, the port of the content-server, is taken", run.Error);
    }

    AppProcess.Result Play()
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(Repository.Root, "play.sh"), "--headless", "--game-frames", "5", "--data", _temp.File("data") })
            start.ArgumentList.Add(arg);
        start.Environment["TOWNHOST_CONTENT"] = Content;
        start.Environment["TOWNHOST_OUT"] = _temp.File("build");
        start.Environment["TOWNHOST_CONTENT_PORT"] = _contentPort.ToString();
        start.Environment["TOWNHOST_GAME_PORT"] = _gamePort.ToString();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"play.sh did not finish in 5 minutes.\n{error.Result}{output.Result}");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    Dictionary<string, DateTime> SignedTimes() =>
        Directory.EnumerateFiles(Packaged, "*.lu", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Packaged, f).Replace('\\', '/'), File.GetLastWriteTimeUtc);

    void Replace(string relative, string from, string to)
    {
        string path = Path.Combine(Content, relative);
        string text = File.ReadAllText(path);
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
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
