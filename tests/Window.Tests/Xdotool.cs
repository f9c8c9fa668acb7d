using System.Diagnostics;
using System.Globalization;

namespace Window.Tests;

/// <summary>Drives the X server's mouse and keyboard like a user would.</summary>
static class Xdotool
{
    /// <summary>The window of the running app, found by its title: the game's name.</summary>
    public static string GameWindow() => Run("search", "--sync", "--name", "^Brass Canyon$").Split('\n')[0];

    /// <summary>Presses and releases the left button at (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="window"/>.</summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run("mousedown", "1");
        Thread.Sleep(60);
        Run("mouseup", "1");
    }

    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so a full output pipe cannot stall the process.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(AppProcess.Timeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish.");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with {process.ExitCode}");
        return output.Result.Trim();
    }
}
