using System.Reflection;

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

    /// <summary>
    /// The packaged folder: inside the application's folder in a player's archive, in the bundle's
    /// resources on macOS, else the build's one beside the application's folder (build/app → build/packaged).
    /// </summary>
    public static string DefaultPackagedPath
    {
        get
        {
            string[] candidates = [Path.Combine(AppContext.BaseDirectory, "packaged"), Path.Combine(AppContext.BaseDirectory, "..", "Resources", "packaged")];
            return Path.GetFullPath(candidates.FirstOrDefault(Directory.Exists) ?? Path.Combine(AppContext.BaseDirectory, "..", "packaged"));
        }
    }

    /// <summary>
    /// The system's folder for application data (~/.local/share, %LOCALAPPDATA%, ~/Library/Application
    /// Support) with the build's data folder name in it.
    /// </summary>
    public static string DefaultDataPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), DataFolderName);

    /// <summary>"TownHost", or what the build names (a player's archive: "TownHost/&lt;version&gt;", so versions keep their data apart).</summary>
    static string DataFolderName =>
        typeof(AppOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "DataFolder")?.Value ?? "TownHost";
}
