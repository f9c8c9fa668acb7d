/*
 * Tests a 2D ray in the object's local space, where the rectangle is square to the axes.
 * TryIntersect maps the ray there with the inverse transform, lets BoxSlab find the entry over x
 * and y, and maps only the normal back, since the hit point follows from the world ray.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle collider in the x-y plane of its object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool TryIntersect(Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        var localOrigin = Vector3.Transform(new Vector3(origin, 0), toLocal);
        // Left unnormalised so that distances stay in world units: at scale 2, (1, 0) becomes
        // (0.5, 0), and a local gap of 1.5 gives 3.
        var localDirection = Vector3.TransformNormal(new Vector3(direction, 0), toLocal);
        var half = new Vector3(Vector2.Abs(Size) / 2, 0);
        var center = new Vector3(Offset, 0);
        if (!BoxSlab.TryEnter(localOrigin, localDirection, center - half, center + half, 2, out float distance, out var localNormal))
            return false;
        if (distance < 0)
        {
            // A ray that starts inside hits at its origin.
            hit = new RaycastHit2D(origin, -direction, 0, this);
            return true;
        }
        if (distance > maxDistance)
            return false;
        // The inverse transpose keeps the normal perpendicular to the face under uneven scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        var normal2 = new Vector2(normal.X, normal.Y);
        hit = new RaycastHit2D(origin + direction * distance, normal2 == Vector2.Zero ? -direction : Vector2.Normalize(normal2), distance, this);
        return true;
    }
}
