namespace HotUpdate.Flow;

/// <summary>
/// The update flow as a machine over <see cref="UpdateState"/>s. Advancing it runs every transition
/// that is ready, in one go, until a state has to wait; it is advanced when a request's outcome
/// arrives and once a frame.
/// </summary>
sealed class UpdateFlow
{
    UpdateState _state;
    bool _advancing;
    bool _stopped;

    public UpdateFlow(UpdateProgressCallBack? onProgress, UpdateCompleteCallBack? onComplete, PresentFiles present, int chains, Func<bool> channelsFull)
    {
        Run = new UpdateRun(onProgress, onComplete, present, chains, channelsFull, Advance);
        _state = new InstallCheck();
    }

    public UpdateRun Run { get; }

    /// <summary>Starts the flow at the install check.</summary>
    public void Start()
    {
        ContentTrial.Open().Resolve();
        _state.Enter(Run);
        Advance();
    }

    public void Advance()
    {
        // A transition that reports may reach code that advances again; the loop below goes on anyway.
        if (_advancing)
            return;
        _advancing = true;
        try
        {
            while (!_stopped && _state.Next(Run) is { } next)
            {
                (_state as IDisposable)?.Dispose();
                _state = next;
                next.Enter(Run);
            }
        }
        finally
        {
            _advancing = false;
        }
    }

    /// <summary>Ends the run where it is: downloads under way stop, and outcomes still to come are ignored.</summary>
    public void Stop()
    {
        _stopped = true;
        Run.End();
        (_state as IDisposable)?.Dispose();
    }
}
