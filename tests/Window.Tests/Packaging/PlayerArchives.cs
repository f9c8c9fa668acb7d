using System.Diagnostics;

namespace Window.Tests.Packaging;

/// <summary>
/// The three player archives of ./package.sh, made once for the tests that unpack and run them, from a
/// copy of the sample content whose content and game servers refuse every connection.
/// </summary>
public sealed class PlayerArchives : IDisposable
{
    public const string Version = "0.9.0";

    static readonly TimeSpan PackageTimeout = TimeSpan.FromMinutes(10);

    readonly TempFolder _temp = new();
    readonly ClosedPort _noServer = new();

    public PlayerArchives()
    {
        Folders.Copy(Repository.Content, Content);
        File.AppendAllText(Path.Combine(Content, "HotConfig.lua"), $$"""

            _h_c_.h = "{{_noServer.Address}}"
            _h_c_.h_m = "{{_noServer.Address}}"
            _GAME_SERVER = { host = "127.0.0.1", port = {{_noServer.Port}} }
            """);
        Output = Package(Version, readyToRun: true, "linux-x64", "win-x64", "osx-arm64");
    }

    string Content => _temp.File("content");

    /// <summary>The folder the archives were written to.</summary>
    public string Output { get; }

    public string Archive(string rid) => Path.Combine(Output, $"TownHost-{Version}-{rid}" + (rid == "win-x64" ? ".zip" : ".tar.gz"));

    /// <summary>Runs ./package.sh for <paramref name="rids"/> at <paramref name="version"/> into a folder of its own and returns that folder.</summary>
    public string Package(string version, bool readyToRun, params string[] rids)
    {
        string output = _temp.File("package-" + version);
        string[] arguments = ["--out", output, "--site", _temp.File("site"), "--content", Content, "--version", version, .. readyToRun ? [] : (string[])["--no-ready-to-run"], .. rids];
        var run = Programs.Run(Path.Combine(Repository.Root, "package.sh"), arguments, PackageTimeout);
        Assert.True(run.ExitCode == 0, $"package.sh exited with {run.ExitCode}:\n{run.Error}{run.Output}");
        return output;
    }

    public void Dispose()
    {
        _noServer.Dispose();
        _temp.Dispose();
    }
}

/// <summary>Runs programs other than the app built beside the tests.</summary>
static class Programs
{
    /// <summary>Runs <paramref name="file"/>; with <paramref name="environment"/>, in that environment alone.</summary>
    public static AppProcess.Result Run(string file, IEnumerable<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        if (environment is not null)
        {
            start.Environment.Clear();
            foreach (var (name, value) in environment)
                start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{file} did not finish in {timeout.TotalSeconds} s.\n{error.Result}{output.Result}");
        }
        return new AppProcess.Result(process.ExitCode, output.Result, error.Result);
    }
}
