using System.Numerics;

namespace Engine;

/// <summary>A circle collider in the x-y plane of its object's local space; its radius grows with the object's larger x-y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public Vector2 Offset { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override bool TryIntersect(Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        var c3 = Vector3.Transform(new Vector3(Offset, 0), toWorld);
        var center = new Vector2(c3.X, c3.Y);
        float scale = MathF.Max(new Vector2(toWorld.M11, toWorld.M12).Length(), new Vector2(toWorld.M21, toWorld.M22).Length());
        float radius = MathF.Abs(Radius) * scale;
        var toOrigin = origin - center;
        float c = toOrigin.LengthSquared() - radius * radius;
        if (c <= 0)
        {
            // A ray that starts inside hits at its origin.
            hit = new RaycastHit2D(origin, -direction, 0, this);
            return true;
        }
        float b = Vector2.Dot(toOrigin, direction);
        float discriminant = b * b - c;
        if (b > 0 || discriminant < 0)
            return false;
        float distance = -b - MathF.Sqrt(discriminant);
        if (distance > maxDistance)
            return false;
        var point = origin + direction * distance;
        hit = new RaycastHit2D(point, Vector2.Normalize(point - center), distance, this);
        return true;
    }
}
