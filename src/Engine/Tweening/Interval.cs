namespace Engine.Tweening;

/// <summary>A tween that changes nothing: a pause in a sequence, or a delayed call through <see cref="Tween.Completed"/>.</summary>
public sealed class Interval(float duration) : Tween(null, duration)
{
    protected override void Apply(float position) { }
}
