namespace Engine;

/// <summary>Hands the result of background work to the main thread: completes in the first frame after the task ends.</summary>
public sealed class TaskOperation<T> : AsyncOperation
{
    readonly Task<T> _task;

    public TaskOperation(Task<T> task)
    {
        _task = task;
        World.Current.Run(this);
    }

    /// <summary>The task's result; the default value when it failed or was cancelled.</summary>
    public T? Result => IsDone && _task.IsCompletedSuccessfully ? _task.Result : default;

    /// <summary>Why the task failed or that it was cancelled; null once it has succeeded.</summary>
    public Exception? Error => !IsDone ? null : _task.IsCanceled ? new TaskCanceledException(_task) : _task.Exception?.InnerException;

    protected internal override void Advance()
    {
        if (_task.IsCompleted)
            Complete();
    }
}
