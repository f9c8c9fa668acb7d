namespace Engine.Loop;

/// <summary>How a <see cref="FrameLoop"/> runs.</summary>
public sealed record FrameLoopOptions
{
    public const int DefaultFrameRate = 30;

    /// <summary>Frames per second to aim at, asked every frame so a change takes effect at once; zero or less means <see cref="DefaultFrameRate"/>.</summary>
    public Func<int> TargetFrameRate { get; init; } = static () => DefaultFrameRate;

    /// <summary>Stop after this many frames; null runs until the window closes or a stop is asked for.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Whether to wait out the rest of each frame to keep the target rate.</summary>
    public bool Pace { get; init; } = true;

    /// <summary>A fixed frame time in seconds instead of the measured one, for runs that must repeat exactly.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>Asked after each frame's step; true makes it the last frame (presented as the last, with its screenshot).</summary>
    public Func<bool>? StopRequested { get; init; }
}
