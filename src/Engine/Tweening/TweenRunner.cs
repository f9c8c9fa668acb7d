namespace Engine.Tweening;

/// <summary>
/// The playing tweens of a world, advanced once a frame after the updates. Tweens created while it
/// advances start in the next frame.
/// </summary>
public sealed class TweenRunner
{
    readonly List<Tween> _playing = [];

    /// <summary>Tweens still playing on their own (not those inside sequences).</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (var tween in _playing)
            {
                if (tween.IsActive && tween.Sequence is null)
                    count++;
            }
            return count;
        }
    }

    internal void Add(Tween tween) => _playing.Add(tween);

    /// <summary>Advances every tween by the frame's scaled or unscaled seconds and drops those that ended.</summary>
    public void Advance(float scaledSeconds, float unscaledSeconds)
    {
        int count = _playing.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _playing[i];
            if (tween.Sequence is null)
                tween.Advance(tween.IgnoreTimeScale ? unscaledSeconds : scaledSeconds);
        }
        _playing.RemoveAll(static t => !t.IsActive || t.Sequence is not null);
    }

    /// <summary>Stops the tweens of <paramref name="target"/>; the number stopped.</summary>
    public int Kill(object target, bool complete = false) => KillWhere(t => Equals(t.Target, target), complete);

    /// <summary>Stops the tweens whose <see cref="Tween.Id"/> is <paramref name="id"/>; the number stopped.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(t => Equals(t.Id, id), complete);

    /// <summary>Stops every tween without completing it; the number stopped.</summary>
    public int KillAll() => KillWhere(static _ => true, complete: false);

    public bool IsTweening(object target)
    {
        foreach (var tween in _playing)
        {
            if (tween.IsActive && tween.Sequence is null && Equals(tween.Target, target))
                return true;
        }
        return false;
    }

    int KillWhere(Func<Tween, bool> match, bool complete)
    {
        int killed = 0;
        foreach (var tween in _playing.ToArray())
        {
            if (tween.IsActive && tween.Sequence is null && match(tween))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }
}
