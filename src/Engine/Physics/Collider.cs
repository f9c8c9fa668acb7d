using System.Numerics;

namespace Engine;

/// <summary>A shape that 3D physics queries can hit; its layer is its scene object's.</summary>
public abstract class Collider : Component
{
    /// <summary>Whether ray casts can hit it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The shape in world space, as it stands now.</summary>
    internal abstract ConvexShape WorldShape();

    /// <summary>Where the unit ray enters the shape within <paramref name="maxDistance"/>; a ray that starts inside does not hit.</summary>
    internal virtual bool TryIntersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ShapeCast.Sweep(ConvexShape.Point(ray.Origin), ray.Direction, maxDistance, WorldShape(), out float distance, out var point, out var normal))
            return false;
        hit = new RaycastHit(point, normal, distance, this);
        return true;
    }

    /// <summary>The largest stretch of the object's transform along any axis, for radii.</summary>
    internal static float LargestScale(Matrix4x4 toWorld) =>
        MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
            MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length()));
}
