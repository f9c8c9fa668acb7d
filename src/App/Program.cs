using App;
using Engine;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Raylib;
using Engine.SceneManagement;

if (!CommandLine.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"TownHost: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (!options.Headless && !X11Display.CanOpen())
{
    Console.Error.WriteLine("TownHost: no display to open the window on; run it under xvfb-run, or pass --headless.");
    return 3;
}

try
{
    Directory.CreateDirectory(options.DataPath);
    HostStart.Configure(options);
    Font.Default = PackagedFonts.Find(options.PackagedPath) ?? SystemFonts.Find();
    SceneManager.SetBuildScenes(
        options.Scene == TestPatternScene.Name
            ? [TestPatternScene.Definition]
            : [LaunchScene.Definition, BootScene.Definition]);
    SceneManager.LoadScene(0);

    var loop = new FrameLoopOptions
    {
        MaxFrames = options.Frames,
        Pace = !options.Headless,
        TargetFrameRate = static () => Application.TargetFrameRate,
        StopRequested = static () => Application.IsQuitRequested,
    };
    if (options.Headless)
    {
        FrameLoop.Run(new HeadlessBackend(), loop with { FixedDeltaTime = 1f / FrameLoopOptions.DefaultFrameRate });
        return 0;
    }
    using var window = RaylibBackend.Open(new RaylibWindowOptions { ScreenshotPath = options.ScreenshotPath });
    using var signals = new RunSignals(window.RequestScreenshot);
    FrameLoop.Run(window, loop with { StopRequested = () => Application.IsQuitRequested || signals.StopRequested });
    return 0;
}
catch (Exception e)
{
    EngineLog.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    Console.Error.WriteLine($"TownHost: {e.Message}");
    return 1;
}
