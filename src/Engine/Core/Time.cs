namespace Engine;

/// <summary>Frame timing of the current world.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (of the current fixed step inside fixed steps).</summary>
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    /// <summary>Seconds the last frame took, whatever the time scale.</summary>
    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    /// <summary>How fast game time runs: 1 real time, 0 paused; negative values are refused.</summary>
    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }

    /// <summary>Seconds of a fixed step (0.02 to start with); above 0.</summary>
    public static float FixedDeltaTime
    {
        get => World.Current.Clock.FixedDeltaTime;
        set => World.Current.Clock.FixedDeltaTime = value;
    }

    /// <summary>Frames run since the world started.</summary>
    public static int FrameCount => World.Current.Clock.FrameCount;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart => (float)World.Current.Clock.ScaledTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public static float RealtimeSinceStartup => (float)World.Current.Clock.UnscaledTime;
}
