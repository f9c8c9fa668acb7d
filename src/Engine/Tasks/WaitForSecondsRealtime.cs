namespace Engine;

/// <summary>Resumes a task once <see cref="Seconds"/> of unscaled time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
