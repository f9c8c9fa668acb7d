namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Exit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The persistent data folder.</summary>
    public string DataPath { get; init; } = DefaultDataPath;

    /// <summary>The read-only folder of packaged content: the signed modules, the build's settings and the shipped version records.</summary>
    public string PackagedPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "packaged");

    /// <summary>A scene to show instead of the normal start, for checking the drawing.</summary>
    public string? Scene { get; init; }

    public static string DefaultDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "TownHost");
}
