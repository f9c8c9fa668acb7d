namespace Engine;

/// <summary>Frame timing of the current world.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (of the current fixed step inside fixed steps).</summary>
    public static float DeltaTime => World.Current.Clock.DeltaTime;

    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => World.Current.Clock.FixedDeltaTime;
        set => World.Current.Clock.FixedDeltaTime = value;
    }

    public static int FrameCount => World.Current.Clock.FrameCount;

    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStart => (float)World.Current.Clock.ScaledTime;

    /// <summary>Unscaled seconds since the world started.</summary>
    public static float RealtimeSinceStartup => (float)World.Current.Clock.UnscaledTime;
}
