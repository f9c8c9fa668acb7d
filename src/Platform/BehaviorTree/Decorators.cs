namespace Platform.BehaviorTree;

/// <summary>A task with one child.</summary>
public abstract class Decorator(Task child) : Task
{
    protected Task Child { get; } = child;

    public override IEnumerable<Task> Children => [Child];
}

/// <summary>Turns its child's success into failure and failure into success.</summary>
public sealed class Inverter(Task child) : Decorator(child)
{
    public override TaskStatus OnUpdate() => Child.Tick() switch
    {
        TaskStatus.Success => TaskStatus.Failure,
        TaskStatus.Failure => TaskStatus.Success,
        var status => status,
    };
}

/// <summary>
/// Runs its child again each time it ends: <see cref="Count"/> times (0 for ever), then succeeds;
/// with <see cref="EndOnFailure"/> a failing run ends it with failure. One run at most per tick.
/// </summary>
public sealed class Repeater(Task child, int count, bool endOnFailure) : Decorator(child)
{
    int _runs;

    public int Count { get; } = Math.Max(0, count);

    public bool EndOnFailure { get; } = endOnFailure;

    public override void OnStart() => _runs = 0;

    public override TaskStatus OnUpdate()
    {
        var status = Child.Tick();
        if (status == TaskStatus.Running)
            return TaskStatus.Running;
        if (status == TaskStatus.Failure && EndOnFailure)
            return TaskStatus.Failure;
        _runs++;
        return Count > 0 && _runs >= Count ? TaskStatus.Success : TaskStatus.Running;
    }
}

/// <summary>Runs for <see cref="Seconds"/> of the tree's time, then succeeds.</summary>
public sealed class Wait(float seconds) : Action
{
    float _elapsed;

    public float Seconds { get; } = seconds;

    public override void OnStart() => _elapsed = 0;

    public override TaskStatus OnUpdate()
    {
        _elapsed += Engine.Time.DeltaTime;
        return _elapsed >= Seconds ? TaskStatus.Success : TaskStatus.Running;
    }
}
