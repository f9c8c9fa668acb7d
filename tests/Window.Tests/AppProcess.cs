using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Window.Tests;

/// <summary>Runs the real TownHost executable built next to the tests and collects what it printed.</summary>
sealed partial class AppProcess : IDisposable
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>How long a run, or the wait for a picture, may take on a busy machine.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    const int SigUsr1 = 10;
    const int SigTerm = 15;
    static readonly TimeSpan PictureInterval = TimeSpan.FromMilliseconds(100);

    readonly Process _process;
    readonly Task<string> _output;
    readonly Task<string> _error;

    AppProcess(Process process)
    {
        _process = process;
        _output = process.StandardOutput.ReadToEndAsync();
        _error = process.StandardError.ReadToEndAsync();
    }

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var app = Start(args, environment);
        return app.WaitForExit();
    }

    public static AppProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TownHost.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return new AppProcess(Process.Start(start)!);
    }

    /// <summary>
    /// Asks the window of a run started with <c>--screenshot <paramref name="shot"/></c> for pictures until one
    /// shows what <paramref name="shows"/> looks for, calling <paramref name="meanwhile"/> between pictures.
    /// </summary>
    public ImageResult WaitForPicture(string shot, string what, Func<ImageResult, bool> shows, Action? meanwhile = null)
    {
        var clock = Stopwatch.StartNew();
        WaitUntil(() => Catches(SigUsr1), clock, "TownHost to take screenshots on request");
        while (true)
        {
            File.Delete(shot);
            Signal(SigUsr1);
            WaitUntil(() => File.Exists(shot), clock, what);
            var picture = Pixels.Load(shot);
            if (shows(picture))
                return picture;
            WaitUntil(() => false, clock, what, PictureInterval);
            meanwhile?.Invoke();
        }
    }

    /// <summary>Ends a window run the way SIGTERM does, after its current frame, and returns what it printed.</summary>
    public Result Stop()
    {
        if (!_process.HasExited)
            Signal(SigTerm);
        return WaitForExit();
    }

    public Result WaitForExit()
    {
        if (!_process.WaitForExit(Timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            throw new TimeoutException($"TownHost did not exit within {Timeout.TotalSeconds} s.\n{_error.Result}{_output.Result}");
        }
        return new Result(_process.ExitCode, _output.Result, _error.Result);
    }

    // Waits up to the run's time-out, or up to `pause` when given; the process ending fails the wait with its output.
    void WaitUntil(Func<bool> done, Stopwatch clock, string what, TimeSpan? pause = null)
    {
        var end = pause is { } p ? clock.Elapsed + p : Timeout;
        while (!done())
        {
            if (_process.HasExited)
            {
                var run = WaitForExit();
                Assert.Fail($"TownHost exited with {run.ExitCode} while waiting for {what}.\n{run.Error}{run.Output}");
            }
            if (clock.Elapsed >= end)
            {
                if (pause is not null)
                    return;
                var run = Stop();
                Assert.Fail($"Waited {Timeout.TotalSeconds} s for {what} in vain.\n{run.Error}{run.Output}");
            }
            Thread.Sleep(20);
        }
    }

    // The runtime installs a handler when the app registers one; before that the signal would end the process.
    bool Catches(int signal)
    {
        string? line;
        try
        {
            line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return false;
        }
        return line is not null && (ulong.Parse(line[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
    }

    void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0 && !_process.HasExited)
            throw new InvalidOperationException($"Could not send signal {signal} to TownHost: errno {Marshal.GetLastPInvokeError()}");
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
