namespace Platform.BehaviorTree;

/// <summary>What a task reports when it is ticked.</summary>
public enum TaskStatus
{
    /// <summary>Not run yet, or stopped.</summary>
    Inactive = 0,
    /// <summary>Ended and failed.</summary>
    Failure = 1,
    /// <summary>Ended and succeeded.</summary>
    Success = 2,
    /// <summary>Not ended; ticked again on the next frame.</summary>
    Running = 3,
}
