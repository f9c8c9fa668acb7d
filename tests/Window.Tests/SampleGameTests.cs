using System.Diagnostics;
using static Window.Tests.Pixels;

namespace Window.Tests;

/// <summary>The real app on the sample content, signed by the content tool the way the play command does it.</summary>
public sealed class SampleGameTests : IDisposable
{
    static readonly (byte, byte, byte) Sand = (232, 201, 143);
    static readonly (byte, byte, byte) CollectGreen = (51, 115, 77);

    readonly TempFolder _temp = new();

    public SampleGameTests()
    {
        ContentTool("keygen", "--keys", _temp.File("keys"));
        ContentTool("build", "--keys", _temp.File("keys"), "--content", Repository.Content, "--out", Packaged);
    }

    string Packaged => _temp.File("packaged");

    string Data => _temp.File("data");

    public void Dispose() => _temp.Dispose();

    [WindowFact]
    public void TheWindowShowsTheTownTheScriptsBuilt()
    {
        var shot = _temp.File("town.png");
        // The boot's update check finds no content server; its fifth attempt enters the game.
        var run = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--data", Data, "--packaged", Packaged]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");

        var image = Load(shot);
        Assert.True(Near(At(image, 20, 500), Sand), $"the town's ground, got {At(image, 20, 500)}");
        Assert.True(Near(At(image, 240, 330), CollectGreen), $"the collect button, got {At(image, 240, 330)}");
        Assert.True(CountBright(image, 220, 320, 240, 60) > 30, "the button's white label");
    }

    [WindowFact]
    public void ATamperedDownloadedModuleIsRefusedAndShownToTheAuthor()
    {
        string entry = "c347e2f1c99fe32d7eb6c7b4735facd2/64fea43893b845d96ac6cb974b3a5d23.lu";
        var tampered = File.ReadAllBytes(Path.Combine(Packaged, entry));
        tampered[^2] ^= 0x20;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Data, entry))!);
        File.WriteAllBytes(Path.Combine(Data, entry), tampered);
        // The installation marker matches the package (which ships no version record), so the update
        // check keeps the downloaded module instead of discarding it as a new package's leftover.
        File.WriteAllText(Path.Combine(Data, "_inst"), "");

        var shot = _temp.File("refused.png");
        var run = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--data", Data, "--packaged", Packaged]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.Contains(entry + " has invalid signature!", run.Error);
        var image = Load(shot);
        var panel = At(image, 20, 500);
        Assert.True(panel.R > 70 && panel.G < 40 && panel.B < 40, $"the script error panel covers the window, got {panel}");
    }

    static void ContentTool(params string[] args)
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
    }
}
