/*
 * Supplies stateless functions that mix a start and an end value by a factor t, which may lie
 * outside 0 to 1: from 0 to 10, t = 1.1 gives 11.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>Unclamped interpolations for tweened values, so that overshooting eases overshoot.</summary>
public static class Interpolations
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;

    /// <summary>
    /// Slerp takes the shorter arc, so a turn of 270 degrees plays as 90 the other way.
    /// </summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Rotation = static (a, b, t) => Quaternion.Slerp(a, b, t);

    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
