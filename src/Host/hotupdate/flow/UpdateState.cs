namespace HotUpdate.Flow;

/// <summary>
/// A state of the update flow. <see cref="Enter"/> runs once as the flow reaches the state and starts
/// what it waits for; <see cref="Next"/> is asked at once and then whenever the flow is advanced, until
/// it names the state that follows.
/// </summary>
abstract class UpdateState
{
    public virtual void Enter(UpdateRun run)
    {
    }

    /// <summary>The state the flow goes to, or null while this one waits (for a read, a request, a download, the player).</summary>
    public abstract UpdateState? Next(UpdateRun run);
}

/// <summary>The flow is done and the game may start.</summary>
sealed class Completed : UpdateState
{
    public override void Enter(UpdateRun run) => run.Complete(PROGRESS_TAG.UpdateOk);

    public override UpdateState? Next(UpdateRun run) => null;
}

/// <summary>
/// The flow ends here with <paramref name="tag"/> on the screen, whose alert leaves it: maintenance,
/// an application too old, or an update that could not be finished.
/// </summary>
sealed class Stopped(PROGRESS_TAG tag) : UpdateState
{
    public override void Enter(UpdateRun run) => run.Report(tag);

    public override UpdateState? Next(UpdateRun run) => null;
}
