/*
 * Plays child tweens by mapping its own position to a time and handing each child the time since
 * its start. Forward play advances the children with Goto, while the way back of a yoyo only shows
 * their values with ShowAt. _lastTime tells the direction, and _backward records that the children
 * must be rewound before they play forward again.
 */
namespace Engine.Tweening;

/// <summary>
/// Tweens played on one timeline: <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a chosen time.
/// The sequence owns its tweens; they stop playing on their own. A sequence is linear by default.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float Start, Tween Tween)> _entries = [];
    float _lastStart;
    float _lastTime;
    bool _backward;

    public Sequence()
        : base(null, 0) => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert(Duration, tween, last: true);

    public Sequence Join(Tween tween) => Insert(_lastStart, tween, last: false);

    public Sequence Insert(float at, Tween tween) => Insert(at, tween, last: false);

    /// <summary>
    /// The pause counts as the last appended tween, so a Join after it starts with the pause, not
    /// after it.
    /// </summary>
    public Sequence AppendInterval(float seconds) => Append(new Interval(seconds));

    public Sequence AppendCallback(Action callback) => Append(new Interval(0) { Completed = callback });

    Sequence Insert(float at, Tween tween, bool last)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Sequence is not null || !tween.IsActive)
            throw new ArgumentException("The tween is already played elsewhere.", nameof(tween));
        if (float.IsInfinity(tween.TotalDuration))
            throw new ArgumentException("A tween that loops for ever cannot be part of a sequence.", nameof(tween));
        // Negative, NaN and infinite times become 0.
        at = float.IsFinite(at) && at > 0 ? at : 0;
        tween.Sequence = this;
        _entries.Add((at, tween));
        if (last)
            _lastStart = at;
        // Appending 2 s and 1 s, then joining 3 s, gives starts 0, 2 and 2 and a duration of
        // max(3, 2 + 3) = 5, where the next Append begins.
        Duration = Math.Max(Duration, at + tween.TotalDuration);
        return this;
    }

    protected override void Apply(float position)
    {
        float time = position * Duration;
        if (time < _lastTime && LoopType == LoopType.Yoyo)
        {
            ShowBackward(time);
            _backward = true;
        }
        else
        {
            // A jump back without yoyo, or forward play after a way back, replays the children
            // from their start.
            if (time < _lastTime || _backward)
                RewindEntries();
            PlayForward(time);
        }
        _lastTime = time;
    }

    protected override void RoundEnded(bool backward)
    {
        if (backward)
        {
            ShowBackward(0);
            _lastTime = 0;
            _backward = true;
            return;
        }
        // The last update may fall short of the end, so the remaining time is played before the
        // round closes.
        PlayForward(Duration);
        _lastTime = Duration;
        if (LoopType == LoopType.Restart)
            RewindEntries();
    }

    internal override void Rewind()
    {
        base.Rewind();
        RewindEntries();
    }

    void RewindEntries()
    {
        _backward = false;
        _lastTime = 0;
        foreach (var (_, tween) in _entries)
            tween.Rewind();
    }

    void PlayForward(float time)
    {
        foreach (var (start, tween) in _entries)
        {
            if (time >= start && tween.IsActive)
                tween.Goto(time - start);
        }
    }

    void ShowBackward(float time)
    {
        // Going in reverse lets the earlier entry win when two change the same value: with starts
        // 0 and 2 at time 1, the second is shown at 0, then the first at 1.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var (start, tween) = _entries[i];
            tween.ShowAt(Math.Clamp(time - start, 0, tween.TotalDuration));
        }
    }
}
