using App;
using Engine;
using Engine.Diagnostics;
using Engine.Loop;
using Engine.Raylib;
using Engine.SceneManagement;
using Host;

var parse = CommandLine.Create(Run).Parse(args);
if (parse.Errors.Count > 0)
{
    foreach (var error in parse.Errors)
        Console.Error.WriteLine($"TownHost: {error.Message}");
    Console.Error.WriteLine("usage: TownHost [options]; TownHost --help lists them");
    return 2;
}
return parse.Invoke();

static int Run(AppOptions options)
{
    if (!options.Headless && !X11Display.CanOpen())
    {
        Console.Error.WriteLine("TownHost: no display to open the window on; run it under xvfb-run, or pass --headless.");
        return 3;
    }

    try
    {
        Directory.CreateDirectory(options.DataPath);
        HostStart.Configure(options);
        HostComposition.Compose();
        Font.Default = PackagedFonts.Find(options.PackagedPath) ?? SystemFonts.Find();
        SceneManager.SetBuildScenes(
            options.Scene is { } scene
                ? [ShowcaseScenes.ByName[scene]]
                : [LaunchScene.Definition, BootScene.Definition]);
        SceneManager.LoadScene(0);

        var stopRequested = StopCheck(options.GameFrames);
        var loop = new FrameLoopOptions
        {
            MaxFrames = options.Frames,
            Pace = !options.Headless,
            TargetFrameRate = static () => Application.TargetFrameRate,
        };
        if (options.Headless)
        {
            // A headless check of the game ends when the game cannot start, since nothing would enter it;
            // the window stays open for live reload to bring it up once the file is fixed.
            string? failure = null;
            if (options.GameFrames is not null)
                CsMain.BootFailed += text => failure ??= text;
            FrameLoop.Run(new HeadlessBackend(), loop with
            {
                FixedDeltaTime = 1f / FrameLoopOptions.DefaultFrameRate,
                StopRequested = () => failure is not null || stopRequested(),
            });
            PauseBeforeExit();
            if (failure is null)
                return 0;
            Console.Error.WriteLine($"TownHost: the game did not start, so the --game-frames run ends: {failure.Split('\n')[0]}");
            return 1;
        }
        using var window = RaylibBackend.Open(new RaylibWindowOptions { Title = BootScene.Title, ScreenshotPath = options.ScreenshotPath });
        using var signals = new RunSignals(window.RequestScreenshot);
        FrameLoop.Run(window, loop with { StopRequested = () => signals.StopRequested || stopRequested() });
        PauseBeforeExit();
        return 0;
    }
    catch (WindowUnavailableException e)
    {
        Console.Error.WriteLine($"TownHost: {e.Message} Pass --headless to run without a window.");
        return 3;
    }
    catch (Exception e)
    {
        EngineLog.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        Console.Error.WriteLine($"TownHost: {e.Message}");
        return 1;
    }
}

// A run that ends pauses the game first, as a phone does before it stops an app, so that the
// scripts save what they keep.
static void PauseBeforeExit() => World.Current.SendApplicationPause(true);

// Ends the loop on a quit request, or gameFrames frames after the entry module ran.
static Func<bool> StopCheck(int? gameFrames)
{
    if (gameFrames is not { } limit)
        return static () => Application.IsQuitRequested;
    // Stays null until GameEntered fires, so earlier frames do not count. Each call adds one, so
    // the loop must ask once per frame: with a limit of 3, the third check after entry returns
    // true.
    int? framesInGame = null;
    CsMain.GameEntered += () => framesInGame ??= 0;
    return () => Application.IsQuitRequested || (framesInGame is { } n && (framesInGame = n + 1) >= limit);
}
