using System.ComponentModel;

namespace Engine;

/// <summary>The size of the screen the application draws to, and whether the device may sleep.</summary>
public static class Screen
{
    /// <summary>The width the window opens with, in pixels.</summary>
    public const int DefaultWidth = 1334;
    /// <summary>The height the window opens with, in pixels.</summary>
    public const int DefaultHeight = 750;

    /// <summary>The screen's width in pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    /// <summary>The screen's height in pixels.</summary>
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Whether the game asked for the whole screen.</summary>
    public static bool FullScreen { get; private set; }

    /// <summary>Seconds of inactivity before the screen dims, or a <see cref="Engine.SleepTimeout"/> value.</summary>
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    /// <summary>Raised when the application asks for another resolution; no window backend follows it yet.</summary>
    public static event Action? ResolutionRequested;

    /// <summary>Asks for a screen of <paramref name="width"/> × <paramref name="height"/> pixels, on the whole screen or not.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        UpdateSize(width, height);
        FullScreen = fullScreen;
        ResolutionRequested?.Invoke();
    }

    /// <summary>Records the size the window backend draws at, for example after the user resized the window; for the host, never a script.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void UpdateSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }
}
