namespace Platform.BehaviorTree;

/// <summary>What a task reports when it is ticked.</summary>
public enum TaskStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}
