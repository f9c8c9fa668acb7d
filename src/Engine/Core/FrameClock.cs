namespace Engine;

/// <summary>The time state a world advances each frame.</summary>
public sealed class FrameClock
{
    /// <summary>Longest frame the clock accepts; a longer stall is clamped so fixed steps do not pile up.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public int FrameCount { get; private set; }

    public double ScaledTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float FrameDeltaTime { get; private set; }

    // Kept in double and compared with a tolerance, so that 0.05 s after 0.05 s gives five 0.02 s steps.
    double _fixedAccumulator;

    /// <summary>Takes one fixed step's time from the accumulated frame time, if enough has accumulated.</summary>
    internal bool TryTakeFixedStep()
    {
        if (_fixedAccumulator + 1e-6 < _fixedDeltaTime)
            return false;
        _fixedAccumulator -= _fixedDeltaTime;
        return true;
    }

    internal void BeginFrame(float unscaledSeconds)
    {
        float clamped = Math.Clamp(float.IsFinite(unscaledSeconds) ? unscaledSeconds : 0, 0, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        FrameDeltaTime = clamped * _timeScale;
        DeltaTime = FrameDeltaTime;
        UnscaledTime += clamped;
        ScaledTime += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }
}
