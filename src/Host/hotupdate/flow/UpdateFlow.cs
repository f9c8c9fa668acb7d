namespace HotUpdate.Flow;

/// <summary>
/// The update flow as a machine over <see cref="UpdateState"/>s. Advancing it runs every transition
/// that is ready, in one go, until a state has to wait; it is advanced when a request's outcome
/// arrives and once a frame.
/// </summary>
/// <remarks>
/// The transitions, each made in the <see cref="UpdateState.Next"/> of the state it leaves:
/// <code>
/// InstallCheck  → NewPackage (another package or none recorded) → VersionCheck; the same package → VersionCheck
/// VersionCheck  → LocalCheck (a valid record that allows the update)
///               → Stopped: UploadLua (maintenance), ReInstall (the application is too old)
///               → VersionCheck, or RetryWait → VersionCheck (a failed attempt, reported as NotNetwork)
///               → Completed (the fifth attempt, with no interrupted update pending)
/// LocalCheck    → Completed (the same version, or one that failed to start here); else → RemoteList
/// RemoteList    → ListSignature (with a public key) → the comparison; without one → the comparison
///               the comparison → Downloading, or Completed when nothing is to be fetched
///               → Stopped: NotNetwork (a list or signature that cannot be had or used)
/// Downloading   → Completed (every file in); → Stopped: NotNetwork (every file tried, some failed)
/// </code>
/// </remarks>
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
            while (!_stopped)
            {
                // A report on the way may have started a new run, which stopped this one.
                if (_state.Next(Run) is not { } next || _stopped)
                    return;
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
