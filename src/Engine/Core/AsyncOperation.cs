namespace Engine;

/// <summary>
/// Work that completes over frames. The world advances every running operation at the start of each
/// frame; <see cref="Completed"/> is raised on the main thread.
/// </summary>
public abstract class AsyncOperation
{
    Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>Completion from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Raised once when the operation completes; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Called once a frame on the main thread until the operation is done.</summary>
    protected internal abstract void Advance();

    protected void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
