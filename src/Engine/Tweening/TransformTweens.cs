using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform's placement; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.Play(new Tweener<Vector3>(transform, () => transform.Position, v => transform.Position = v, end, duration, Interpolations.Vector3));

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.Play(new Tweener<Vector3>(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, Interpolations.Vector3));

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.Play(new Tweener<Vector3>(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration, Interpolations.Vector3));

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns along the shortest arc to <paramref name="end"/>.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.Play(new Tweener<Quaternion>(transform, () => transform.Rotation, q => transform.Rotation = q, end, duration, Interpolations.Rotation));

    /// <summary>Turns the local Euler angles to <paramref name="end"/> degrees, full turns included (720 on z is two turns).</summary>
    public static Tweener<Vector3> TweenLocalEulerAngles(this Transform transform, Vector3 end, float duration) =>
        Tweens.Play(new Tweener<Vector3>(transform, () => transform.LocalEulerAngles, v => transform.LocalEulerAngles = v, end, duration, Interpolations.Vector3));
}
