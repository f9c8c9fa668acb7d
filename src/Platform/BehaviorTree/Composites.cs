namespace Platform.BehaviorTree;

/// <summary>A task with ordered children.</summary>
public abstract class Composite(IReadOnlyList<Task> children) : Task
{
    protected IReadOnlyList<Task> Items { get; } = children;

    public override IEnumerable<Task> Children => Items;
}

/// <summary>Runs its children in order until one fails; succeeds when all succeed.</summary>
public sealed class Sequence(IReadOnlyList<Task> children) : Composite(children)
{
    int _current;

    public override void OnStart() => _current = 0;

    public override TaskStatus OnUpdate()
    {
        while (_current < Items.Count)
        {
            var status = Items[_current].Tick();
            if (status != TaskStatus.Success)
                return status == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Failure;
            _current++;
        }
        return TaskStatus.Success;
    }
}

/// <summary>Runs its children in order until one succeeds; fails when all fail.</summary>
public sealed class Selector(IReadOnlyList<Task> children) : Composite(children)
{
    int _current;

    public override void OnStart() => _current = 0;

    public override TaskStatus OnUpdate()
    {
        while (_current < Items.Count)
        {
            var status = Items[_current].Tick();
            if (status != TaskStatus.Failure)
                return status == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Success;
            _current++;
        }
        return TaskStatus.Failure;
    }
}

/// <summary>Ticks every unfinished child each tick; fails as soon as one fails, succeeds when all have succeeded.</summary>
public sealed class Parallel(IReadOnlyList<Task> children) : Composite(children)
{
    readonly HashSet<Task> _done = [];

    public override void OnStart() => _done.Clear();

    public override TaskStatus OnUpdate()
    {
        foreach (var child in Items)
        {
            if (_done.Contains(child))
                continue;
            switch (child.Tick())
            {
                case TaskStatus.Failure:
                    foreach (var other in Items)
                        other.Reset();
                    return TaskStatus.Failure;
                case TaskStatus.Success:
                    _done.Add(child);
                    break;
            }
        }
        return _done.Count == Items.Count ? TaskStatus.Success : TaskStatus.Running;
    }
}
