using System.Diagnostics;

namespace Window.Tests;

/// <summary>An X server of the test's own (Xvfb), started with extra arguments such as "-extension GLX".</summary>
sealed class VirtualDisplay : IDisposable
{
    static readonly string[] s_candidates = ["/usr/bin/Xvfb", "/usr/local/bin/Xvfb"];

    readonly Process _server;

    public VirtualDisplay(params string[] arguments)
    {
        var start = new ProcessStartInfo(Binary ?? throw new InvalidOperationException(MissingText))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Xvfb picks a free display number itself and writes it once it accepts connections.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "960x540x24", "-nolisten", "tcp", "-noreset" }.Concat(arguments))
            start.ArgumentList.Add(argument);
        _server = Process.Start(start)!;
        _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(AppProcess.Timeout) || number.Result is not { Length: > 0 } text)
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not come up.");
        }
        Name = ":" + text.Trim();
    }

    public static string? Binary { get; } = s_candidates.FirstOrDefault(File.Exists);

    public const string MissingText = "Xvfb is not installed (./test.sh installs it as root).";

    /// <summary>The value of DISPLAY for clients of this server.</summary>
    public string Name { get; }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}

/// <summary>A test that starts an X server of its own; skipped when Xvfb is not installed.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (VirtualDisplay.Binary is null)
            Skip = VirtualDisplay.MissingText;
    }
}
