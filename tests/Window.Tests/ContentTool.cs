using System.Diagnostics;

namespace Window.Tests;

/// <summary>The content tool run as its own process, the way the play command runs it.</summary>
static class ContentTool
{
    /// <summary>Runs the tool and returns what it wrote to its error stream (its report); fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "townhost-content.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"townhost-content {string.Join(' ', args)}: {error.Result}{output.Result}");
        return error.Result;
    }
}
