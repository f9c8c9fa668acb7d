namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Exit this many frames after the game was entered; null does not wait for it.</summary>
    public int? GameFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The persistent data folder.</summary>
    public string DataPath { get; init; } = DefaultDataPath;

    /// <summary>The packaged (read-only) content folder.</summary>
    public string PackagedPath { get; init; } = DefaultPackagedPath;

    /// <summary>A scene to show instead of the normal start, for checking the drawing.</summary>
    public string? Scene { get; init; }

    /// <summary>The build's packaged folder beside the application's own folder (build/app → build/packaged).</summary>
    public static string DefaultPackagedPath => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "packaged"));

    public static string DefaultDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "TownHost");
}
