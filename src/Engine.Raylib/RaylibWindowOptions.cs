namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record RaylibWindowOptions
{
    public string Title { get; init; } = "TownHost";

    public int Width { get; init; } = 960;

    public int Height { get; init; } = 540;

    /// <summary>Where to save a PNG of the last frame of a run with a frame limit, and of a frame asked for with <see cref="RaylibBackend.RequestScreenshot"/>; null saves none.</summary>
    public string? ScreenshotPath { get; init; }
}
