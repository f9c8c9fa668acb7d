namespace Engine.Tweening;

/// <summary>Creates and stops tweens of the current world.</summary>
public static class Tweens
{
    /// <summary>The ease of a tween that is given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    static TweenRunner Runner => World.Current.Tweens;

    /// <summary>Starts playing <paramref name="tween"/>.</summary>
    public static T Play<T>(T tween) where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }

    /// <summary>A tween of any float reached through a getter and a setter, such as a material property.</summary>
    public static Tweener<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Play(new Tweener<float>(target, getter, setter, end, duration, Interpolations.Float));

    public static Tweener<Color> To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Play(new Tweener<Color>(target, getter, setter, end, duration, Interpolations.Color));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public static Interval DelayedCall(float seconds, Action callback) => Play(new Interval(seconds) { Completed = callback });

    public static Sequence Sequence() => Play(new Sequence());

    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static int KillById(object id, bool complete = false) => Runner.KillById(id, complete);

    public static int KillAll() => Runner.KillAll();

    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
