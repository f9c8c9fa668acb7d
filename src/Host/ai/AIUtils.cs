using Platform.BehaviorTree;
using TaskStatus = Platform.BehaviorTree.TaskStatus;

namespace AI;

public static class AIUtils
{
    /// <summary>The task status numbered <paramref name="id"/> (0–3); any other number is a failure.</summary>
    public static TaskStatus getTaskStatusById(long id) => id is >= 0 and <= 3 ? (TaskStatus)id : TaskStatus.Failure;
}
