namespace Engine;

/// <summary>Resumes a task after the next fixed-rate step.</summary>
public sealed class WaitForFixedUpdate;
