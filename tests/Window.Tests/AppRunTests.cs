/*
 * Runs the built TownHost executable as a child process and judges it from outside, by exit code,
 * printed output and screenshots. AppProcess.Run starts a run and waits for its end; the click
 * test uses Start, WaitForPicture and Stop instead, since it has to act while the window is open.
 * Pictures are read back with the statically imported Pixels helpers and probed at fixed points.
 * Runs that write files get paths inside a TempFolder, which must outlive the process and the
 * reading of its screenshot.
 */
using static Window.Tests.Pixels;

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

        var image = Load(shot);
        // The points below are absolute pixels, so they only mean something at exactly this size.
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
        // Some points bracket an edge: at 375 the background must still show and at 385 the box
        // must have begun, so the box's left edge lies within those 10 pixels, 95 to 105 left of
        // its centre at 480.
        foreach (var (x, y, r, g, b, what) in expected)
        {
            var actual = At(image, x, y);
            Assert.True(Near(actual, (r, g, b)), $"{what} at ({x}, {y}): expected ({r}, {g}, {b}), got {actual}");
        }
        Assert.True(CountBright(image, 20, 20, 300, 60) > 50, "the text at the upper left shows white pixels");
    }

    [WindowFact(NeedsInputDriver = true)]
    public void AMouseClickInTheWindowReachesTheButton()
    {
        using var temp = new TempFolder();
        var shot = temp.File("clicked.png");
        // Without --frames the run goes on until Stop ends it, leaving time for clicks and
        // repeated pictures.
        using var app = AppProcess.Start(["--scene", "test-pattern", "--screenshot", shot, "--data", temp.File("data")]);
        var window = Xdotool.GameWindow();

        // A click that arrives before the scene takes input is lost, so the click is repeated until it shows.
        app.WaitForPicture(shot, "the clicked button turning cyan", picture => Near(At(picture, 890, 470), (0, 255, 255)), () => Xdotool.Click(window, 890, 470));

        // Stop sends SIGTERM; exit code 0 shows that the app handled the signal and closed in
        // order, as an unhandled one would give a non-zero code.
        var run = app.Stop();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
    }

    [WindowFact]
    public void BootSceneShowsTheStartCanvas()
    {
        using var temp = new TempFolder();
        var shot = temp.File("boot.png");
        // No --scene is given, so this covers the default scene. The packaged path is only a name
        // in the temporary folder: nothing creates it before the run.
        var run = AppProcess.Run(["--frames", "3", "--screenshot", shot, "--data", temp.File("data"), "--packaged", temp.File("packaged")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        var image = Load(shot);
        Assert.True(Near(At(image, 40, 200), (0xE8, 0xC9, 0x8E)), "the title band");
        Assert.True(CountBright(image, image.Width - 120, image.Height - 40, 110, 30) > 10, "the version text at the lower right");
    }

    [Fact]
    public void HeadlessRunEndsCleanlyAfterTheFrames()
    {
        using var temp = new TempFolder();
        // A null value removes DISPLAY from the child's environment, so the run cannot lean on the
        // display of the test session.
        var run = AppProcess.Run(["--headless", "--frames", "60", "--data", temp.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // TempFolder.File only builds a path, so the folder exists only if the run made it.
        Assert.True(Directory.Exists(temp.File("data")));
    }

    [Theory]
    [InlineData("""{ "fallback": [ { "file": "collection.ttc" } ] }""")]
    [InlineData("""{ "fallback": [ { "file": 7 } ] }""")]
    [InlineData("""{ "fonts": [] }""")]
    [InlineData("not json")]
    public void AnUnusableFontManifestIsReportedAndTheRunGoesOn(string manifest)
    {
        using var temp = new TempFolder();
        string fonts = Path.Combine(temp.File("packaged"), "fonts");
        Directory.CreateDirectory(fonts);
        File.WriteAllText(Path.Combine(fonts, "fonts.json"), manifest);
        // The file named by the first case does exist, so that case is not merely about a missing
        // file.
        File.WriteAllBytes(Path.Combine(fonts, "collection.ttc"), [0, 1, 0, 0]);

        var run = AppProcess.Run(["--headless", "--frames", "2", "--packaged", temp.File("packaged"), "--data", temp.File("data")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // Exit code 0 alone would also fit a manifest that was never read; the tag in the error
        // output proves the report.
        Assert.Contains("[PackagedFonts]", run.Error);
    }

    [Fact]
    public void WithoutADisplayTheWindowRunSaysSoOnOneLine()
    {
        var run = AppProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.NotEqual(0, run.ExitCode);
        // Dropping empty entries discards the one after the final newline; a second line, such as
        // a stack trace, fails Single.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
        Assert.Empty(run.Output);
    }

    [VirtualDisplayFact]
    public void OnADisplayWithoutOpenGLTheWindowRunSaysSoAndFails()
    {
        // A display of its own, started with GLX disabled: connecting to it works, but creating an
        // OpenGL context does not.
        using var display = new VirtualDisplay("-extension", "GLX");
        using var temp = new TempFolder();

        var run = AppProcess.Run(["--scene", "test-pattern", "--frames", "3", "--data", temp.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = display.Name });

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // Other lines may appear in the error output here, but exactly one may carry the app's own
        // prefix.
        var line = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("TownHost:", StringComparison.Ordinal));
        Assert.Contains("OpenGL", line);
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// The cases are a frame count of zero, a missing value, an unknown option, an unknown scene,
    /// and a screenshot asked of a headless run.
    /// </summary>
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
        // Stack trace lines of .NET begin this way, so an exception escaping to the console fails
        // the test.
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void HelpListsEveryOptionAtOnce()
    {
        var run = AppProcess.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}{run.Output}");
        // Help belongs on standard output, while the usage after bad arguments goes to the error
        // stream. An option added to the app is checked only once it is listed here.
        foreach (var option in new[] { "--headless", "--frames", "--game-frames", "--screenshot", "--data", "--packaged", "--scene" })
            Assert.Contains(option, run.Output);
    }
}
