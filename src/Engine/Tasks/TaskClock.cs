namespace Engine;

/// <summary>The clock readings a task's wait is measured against.</summary>
readonly record struct TaskClock(int Frame, long FixedStep, double ScaledTime, double UnscaledTime);
