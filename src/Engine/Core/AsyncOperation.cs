namespace Engine;

/// <summary>
/// Work that completes over frames. The world advances every running operation at the start of each
/// frame and raises <see cref="Completed"/> there, on the main thread. <see cref="IsDone"/> and
/// <see cref="Progress"/> may be set by background work and are visible at once from any thread.
/// </summary>
public abstract class AsyncOperation
{
    Action<AsyncOperation>? _completed;
    volatile bool _isDone;
    volatile float _progress;

    public bool IsDone => _isDone;

    /// <summary>Completion from 0 to 1.</summary>
    public float Progress
    {
        get => _progress;
        protected set => _progress = value;
    }

    /// <summary>True once <see cref="Completed"/> has been raised.</summary>
    internal bool CompletionRaised { get; private set; }

    /// <summary>
    /// Raised once on the main thread, in the first frame that sees the operation done; a handler added
    /// after that runs at once.
    /// </summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (CompletionRaised)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Called once a frame on the main thread until the operation is done.</summary>
    protected internal virtual void Advance()
    {
    }

    /// <summary>Marks the operation done; callable from any thread once the outcome is stored.</summary>
    protected void Complete()
    {
        _progress = 1f;
        _isDone = true;
    }

    /// <summary>Ends an operation whose advance failed, so that nothing waits for it forever.</summary>
    internal void Abandon() => Complete();

    internal void RaiseCompleted()
    {
        if (CompletionRaised)
            return;
        CompletionRaised = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
