using System.Numerics;

namespace Engine;

/// <summary>
/// Sweeps one convex shape along a straight line against another. The gap between them shrinks as a
/// convex function of the distance moved, so stepping by gap / closing speed (Newton's step from
/// below) never passes the first contact.
/// </summary>
static class ShapeCast
{
    const int MaxIterations = 64;
    const float ContactTolerance = 1e-4f;

    /// <summary>
    /// Where <paramref name="moving"/>, moved along the unit <paramref name="direction"/>, first touches
    /// <paramref name="target"/> within <paramref name="maxDistance"/>; shapes that already touch at the
    /// start are not hit.
    /// </summary>
    public static bool Sweep(in ConvexShape moving, Vector3 direction, float maxDistance, in ConvexShape target, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = normal = Vector3.Zero;
        float radii = moving.Radius + target.Radius;
        float t = 0;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            if (!Gjk.TryClosest(moving, direction * t, target, out var onMoving, out var onTarget))
            {
                if (t == 0)
                    return false;
                return Hit(t, onTarget, -direction, target.Radius, out distance, out point, out normal);
            }
            var between = onMoving - onTarget;
            float length = between.Length();
            float gap = length - radii;
            var away = length > 0 ? between / length : -direction;
            if (gap <= ContactTolerance)
                return t > 0 && Hit(t, onTarget, away, target.Radius, out distance, out point, out normal);
            float closing = -Vector3.Dot(away, direction);
            if (closing <= 1e-6f)
                return false;
            t += gap / closing;
            if (t > maxDistance)
                return false;
        }
        return false;
    }

    static bool Hit(float t, Vector3 onTarget, Vector3 normal, float targetRadius, out float distance, out Vector3 point, out Vector3 hitNormal)
    {
        distance = t;
        hitNormal = normal;
        point = onTarget + normal * targetRadius;
        return true;
    }
}
