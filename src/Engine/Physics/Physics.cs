using System.Numerics;

namespace Engine;

/// <summary>3D physics queries against the colliders of the loaded scenes.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// The nearest enabled collider, on an active object whose layer is in <paramref name="layerMask"/>,
    /// that the ray enters within <paramref name="maxDistance"/>. Colliders the ray starts inside are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        bool found = false;
        foreach (var collider in World.Current.ActiveComponents<Collider>())
        {
            if (!collider.Enabled || !InMask(collider.GameObject.Layer, layerMask))
                continue;
            if (collider.TryIntersect(ray, maxDistance, out var candidate) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The first collider a sphere meets moving from <paramref name="origin"/> along <paramref name="direction"/>; colliders it touches at the start are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(ConvexShape.Sphere(origin, MathF.Abs(radius)), direction, out hit, maxDistance, layerMask);

    /// <summary>The first collider a capsule between <paramref name="point1"/> and <paramref name="point2"/> (the centres of its caps) meets when moved along <paramref name="direction"/>.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(ConvexShape.Capsule(point1, point2, MathF.Abs(radius)), direction, out hit, maxDistance, layerMask);

    /// <summary>The first collider a box of <paramref name="halfExtents"/>, turned by <paramref name="orientation"/>, meets when moved along <paramref name="direction"/>.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Cast(ConvexShape.Box(Vector3.Abs(halfExtents), Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(orientation)) * Matrix4x4.CreateTranslation(center)), direction, out hit, maxDistance, layerMask);

    static bool Cast(ConvexShape shape, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (direction == Vector3.Zero || !(maxDistance >= 0) || !IsFinite(direction))
            return false;
        direction = Vector3.Normalize(direction);
        bool found = false;
        foreach (var collider in World.Current.ActiveComponents<Collider>())
        {
            if (!collider.Enabled || !InMask(collider.GameObject.Layer, layerMask))
                continue;
            if (ShapeCast.Sweep(shape, direction, maxDistance, collider.WorldShape(), out float distance, out var point, out var normal) && (!found || distance < hit.Distance))
            {
                hit = new RaycastHit(point, normal, distance, collider);
                found = true;
            }
        }
        return found;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool InMask(int layer, int layerMask) => layer is >= 0 and < 32 && (layerMask & (1 << layer)) != 0;
}
