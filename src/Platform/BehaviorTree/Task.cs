using Engine;

namespace Platform.BehaviorTree;

/// <summary>
/// A node of a behaviour tree. The tree calls <see cref="OnAwake"/> once when it starts, then, each
/// time the task is entered, <see cref="OnStart"/> followed by <see cref="OnUpdate"/> on every tick
/// until the task stops running.
/// </summary>
public abstract class Task
{
    /// <summary>The scene object the tree runs on.</summary>
    public GameObject Owner { get; private set; } = null!;

    /// <summary>How the task's last tick ended; `Inactive` before its first.</summary>
    public TaskStatus Status { get; private set; } = TaskStatus.Inactive;

    bool _running;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public virtual void OnAwake()
    {
    }

    /// <summary>Runs each time the task is entered, before its first update; does nothing unless the task's kind adds to it.</summary>
    public virtual void OnStart()
    {
    }

    public abstract TaskStatus OnUpdate();

    /// <summary>The children, for trees that walk the whole tree.</summary>
    public virtual IEnumerable<Task> Children => [];

    /// <summary>Runs one tick of the task: entered if it is not running yet.</summary>
    public TaskStatus Tick()
    {
        if (!_running)
        {
            _running = true;
            OnStart();
        }
        Status = OnUpdate();
        if (Status != TaskStatus.Running)
            _running = false;
        return Status;
    }

    /// <summary>Stops the task and its children, as when a parent ends it early or the tree starts over.</summary>
    public void Reset()
    {
        _running = false;
        Status = TaskStatus.Inactive;
        foreach (var child in Children)
            child.Reset();
    }

    internal void Awake(GameObject owner)
    {
        Owner = owner;
        foreach (var child in Children)
            child.Awake(owner);
        OnAwake();
    }
}

/// <summary>A task that does something in the world.</summary>
public abstract class Action : Task;

/// <summary>A task that checks something and reports success or failure.</summary>
public abstract class Conditional : Task;
