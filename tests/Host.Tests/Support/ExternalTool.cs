/*
 * Starts a process without a shell, feeds it the input bytes and returns its standard output,
 * failing the test with the error text on a non-zero exit code.
 */
using System.Diagnostics;

namespace Host.Tests.Support;

/// <summary>Runs a system tool with bytes on its standard input and returns its standard output.</summary>
static class ExternalTool
{
    public static byte[] Run(string fileName, byte[] input, params string[] arguments)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);

        using var process = Process.Start(start)!;
        var stdout = new MemoryStream();
        // Both outputs are drained before input is written; otherwise a full pipe could block the
        // tool and this method on each other.
        var copyOut = process.StandardOutput.BaseStream.CopyToAsync(stdout);
        var readErr = process.StandardError.ReadToEndAsync();
        process.StandardInput.BaseStream.Write(input);
        // Closing the input signals its end to tools that read everything first.
        process.StandardInput.Close();
        copyOut.Wait();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{fileName} failed: {readErr.Result}");
        return stdout.ToArray();
    }

    public static byte[] Python(string script, byte[] input, params string[] arguments) =>
        Run("python3", input, ["-c", script, .. arguments]);
}
