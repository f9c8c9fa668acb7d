namespace Engine;

/// <summary>The size of the screen the application draws to, and whether the device may sleep.</summary>
public static class Screen
{
    public const int DefaultWidth = 1334;
    public const int DefaultHeight = 750;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static bool FullScreen { get; private set; }

    /// <summary>Seconds of inactivity before the screen dims, or a <see cref="Engine.SleepTimeout"/> value.</summary>
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    /// <summary>Raised when the application asks for another resolution; no window backend follows it yet.</summary>
    public static event Action? ResolutionRequested;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        UpdateSize(width, height);
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke();
    }

    /// <summary>Records the size the window backend draws at, for example after the user resized the window.</summary>
    public static void UpdateSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
