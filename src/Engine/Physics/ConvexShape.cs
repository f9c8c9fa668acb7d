using System.Numerics;

namespace Engine;

/// <summary>
/// A convex shape in world space: the convex hull of a few core points (one for a sphere, two for a
/// capsule, eight for a box) grown by a radius.
/// </summary>
readonly struct ConvexShape(Vector3[] core, float radius)
{
    public Vector3[] Core { get; } = core;

    public float Radius { get; } = radius;

    public static ConvexShape Point(Vector3 point) => new([point], 0);

    public static ConvexShape Sphere(Vector3 center, float radius) => new([center], radius);

    public static ConvexShape Capsule(Vector3 point1, Vector3 point2, float radius) => new([point1, point2], radius);

    /// <summary>A box of <paramref name="halfExtents"/> about the origin, placed by <paramref name="toWorld"/>.</summary>
    public static ConvexShape Box(Vector3 halfExtents, Matrix4x4 toWorld)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -halfExtents.X : halfExtents.X, (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y, (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            corners[i] = Vector3.Transform(local, toWorld);
        }
        return new ConvexShape(corners, 0);
    }

    /// <summary>The core point farthest along <paramref name="direction"/>.</summary>
    public Vector3 Support(Vector3 direction)
    {
        var best = Core[0];
        float bestDot = Vector3.Dot(best, direction);
        for (int i = 1; i < Core.Length; i++)
        {
            float dot = Vector3.Dot(Core[i], direction);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = Core[i];
            }
        }
        return best;
    }
}
