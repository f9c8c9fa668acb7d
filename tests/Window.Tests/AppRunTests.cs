using StbImageSharp;

namespace Window.Tests;

public sealed class AppRunTests
{
    [WindowFact]
    public void TestPatternIsDrawnWithItsKnownColourBlocks()
    {
        using var temp = new TempFolder();
        var shot = temp.File("pattern.png");
        var run = AppProcess.Run(["--frames", "5", "--scene", "test-pattern", "--screenshot", shot, "--data", temp.File("data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((960, 540), (image.Width, image.Height));
        // Points from the image's top-left corner; the scene places its blocks from the bottom-left.
        (int X, int Y, byte R, byte G, byte B, string What)[] expected =
        [
            (5, 270, 0, 0, 255, "background"),
            (480, 270, 255, 0, 0, "box"),
            (385, 175, 255, 0, 0, "box corner"),
            (375, 270, 0, 0, 255, "beside the box"),
            (780, 270, 0, 255, 0, "sprite"),
            (70, 470, 255, 235, 4, "lower-left image"),
            (790, 70, 255, 0, 255, "filled half"),
            (890, 70, 0, 0, 255, "unfilled half"),
            (890, 470, 128, 128, 128, "button before a click"),
        ];
        foreach (var (x, y, r, g, b, what) in expected)
        {
            int i = (y * image.Width + x) * 4;
            var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            Assert.True(Near(actual, (r, g, b)), $"{what} at ({x}, {y}): expected ({r}, {g}, {b}), got {actual}");
        }
        Assert.True(CountBright(image, 20, 20, 300, 60) > 50, "the text at the upper left shows white pixels");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void AMouseClickInTheWindowReachesTheButton()
    {
        using var temp = new TempFolder();
        var shot = temp.File("clicked.png");
        using var app = AppProcess.Start(["--frames", "120", "--scene", "test-pattern", "--screenshot", shot, "--data", temp.File("data")]);
        var window = Xdotool.Run("search", "--sync", "--name", "^TownHost$").Split('\n')[0];
        Xdotool.Run("mousemove", "--window", window, "890", "470");
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(60);
        Xdotool.Run("mouseup", "1");
        var run = app.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int i = (470 * image.Width + 890) * 4;
        Assert.True(Near((image.Data[i], image.Data[i + 1], image.Data[i + 2]), (0, 255, 255)), "the clicked button turned cyan");
    }

    [WindowFact]
    public void BootSceneShowsTheStartCanvas()
    {
        using var temp = new TempFolder();
        var shot = temp.File("boot.png");
        var run = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data", temp.File("data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        int band = (200 * image.Width + 40) * 4;
        Assert.True(Near((image.Data[band], image.Data[band + 1], image.Data[band + 2]), (0xE8, 0xC9, 0x8E)), "the title band");
        Assert.True(CountBright(image, image.Width - 120, image.Height - 40, 110, 30) > 10, "the version text at the lower right");
    }

    [Fact]
    public void HeadlessRunEndsCleanlyAfterTheFrames()
    {
        using var temp = new TempFolder();
        var run = AppProcess.Run(["--headless", "--frames", "60", "--data", temp.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        Assert.True(Directory.Exists(temp.File("data")));
    }

    [Fact]
    public void WithoutADisplayTheWindowRunSaysSoOnOneLine()
    {
        var run = AppProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.NotEqual(0, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
        Assert.Empty(run.Output);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--scene", "nowhere")]
    [InlineData("--headless", "--frames", "2", "--screenshot", "x.png")]
    public void BadArgumentsGiveTheUsageAndFail(params string[] args)
    {
        var run = AppProcess.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: TownHost", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
    }

    static bool Near((byte R, byte G, byte B) actual, (byte R, byte G, byte B) expected) =>
        Math.Abs(actual.R - expected.R) <= 8 && Math.Abs(actual.G - expected.G) <= 8 && Math.Abs(actual.B - expected.B) <= 8;

    static int CountBright(ImageResult image, int x0, int y0, int width, int height)
    {
        int count = 0;
        for (int y = y0; y < y0 + height; y++)
        {
            for (int x = x0; x < x0 + width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200)
                    count++;
            }
        }
        return count;
    }
}
