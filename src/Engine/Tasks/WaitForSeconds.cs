namespace Engine;

/// <summary>Resumes a task once <see cref="Seconds"/> of scaled time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
