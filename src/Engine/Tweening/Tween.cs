using Engine.Diagnostics;

namespace Engine.Tweening;

/// <summary>
/// A change over time: after <see cref="Delay"/> seconds it runs <see cref="Loops"/> rounds of
/// <see cref="Duration"/> seconds each (−1 for ever), shaped by <see cref="Ease"/>. A tween starts
/// playing when it is created and is advanced once a frame by its world's <see cref="TweenRunner"/>.
/// When the last round ends the end state is applied exactly and <see cref="Completed"/> runs.
/// A tween whose target is a destroyed engine object stops without completing.
/// </summary>
public abstract class Tween
{
    float _duration;
    float _delay;
    float _elapsed;
    int _loops = 1;
    int _round;
    bool _begun;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = duration;
    }

    /// <summary>What the tween changes; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; }

    /// <summary>A free key for <see cref="Tweens.KillById"/>.</summary>
    public object? Id { get; set; }

    /// <summary>Seconds of one round.</summary>
    public float Duration
    {
        get => _duration;
        protected set => _duration = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Seconds before the first round starts.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Number of rounds; −1 repeats for ever.</summary>
    public int Loops
    {
        get => _loops;
        set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }

    public LoopType LoopType { get; set; }

    public Ease Ease { get; set; } = Tweens.DefaultEase;

    /// <summary>Advances by unscaled instead of scaled time, so a time scale of 0 does not stop it.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Runs once when the last round ends (not when the tween is killed without completing).</summary>
    public Action? Completed { get; set; }

    /// <summary>Playing: neither completed nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>The sequence that plays this tween, if any; the runner leaves such tweens to it.</summary>
    internal Sequence? Sequence { get; set; }

    /// <summary>Seconds from the start of the delay to the end of the last round; infinity when looping for ever.</summary>
    public float TotalDuration => _loops < 0 && _duration > 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end state and reports completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete && !float.IsInfinity(TotalDuration))
        {
            Goto(TotalDuration);
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="seconds"/>; false once the tween is no longer active.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive)
            return false;
        if (Target is EngineObject { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }
        Goto(_elapsed + seconds);
        return IsActive;
    }

    /// <summary>Shows the state at <paramref name="elapsed"/> seconds since the tween was created, completing it past its end.</summary>
    internal void Goto(float elapsed)
    {
        _elapsed = elapsed;
        if (Show(elapsed))
            Complete();
    }

    /// <summary>Shows the state at <paramref name="elapsed"/> without completing (a sequence playing backwards).</summary>
    internal void ShowAt(float elapsed) => Show(elapsed);

    /// <summary>Applies the state at <paramref name="elapsed"/>; true when that is at or past the end of the last round.</summary>
    bool Show(float elapsed)
    {
        if (elapsed < _delay)
            return false;
        if (!_begun)
        {
            _begun = true;
            Begin();
        }
        float played = elapsed - _delay;
        if (_duration <= 0 || (_loops > 0 && played >= _duration * _loops))
        {
            EndRoundsBefore(Math.Max(0, _loops - 1));
            Apply(EndPosition());
            return true;
        }
        int round = (int)(played / _duration);
        EndRoundsBefore(round);
        float progress = (played - round * _duration) / _duration;
        if (LoopType == LoopType.Yoyo && round % 2 == 1)
            progress = 1 - progress;
        Apply(EaseCurves.Evaluate(Ease, progress));
        return false;
    }

    void EndRoundsBefore(int round)
    {
        for (; _round < round; _round++)
            RoundEnded(LoopType == LoopType.Yoyo && _round % 2 == 1);
    }

    /// <summary>Returns to the start of the delay, ready to play again (for the rounds of a sequence).</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _round = 0;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Eased progress of the final state: 1, or 0 after an even number of back-and-forth rounds.</summary>
    float EndPosition() => LoopType == LoopType.Yoyo && _loops > 0 && _loops % 2 == 0 && _duration > 0 ? 0 : 1;

    void Complete()
    {
        IsActive = false;
        IsComplete = true;
        if (Completed is not { } callback)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.GetType().Name} in a tween's completion callback: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Called when a round that is not the last has ended, before the next one shows; <paramref name="backward"/> for the return of a back-and-forth loop.</summary>
    protected virtual void RoundEnded(bool backward) { }

    /// <summary>Called when the delay has passed, before the first state is applied: captures start values.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the state at eased progress <paramref name="position"/> (0 start, 1 end; beyond for overshooting eases).</summary>
    protected abstract void Apply(float position);
}
