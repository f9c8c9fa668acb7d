using System.Numerics;

namespace Engine;

/// <summary>A box collider given in its object's local space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's size in the object's local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>
    /// Abs lets a negative size act as its positive counterpart. Center is applied before the
    /// object's matrix, so it scales and rotates with the object.
    /// </summary>
    internal override ConvexShape WorldShape() =>
        ConvexShape.Box(Vector3.Abs(Size) / 2, Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorldMatrix);

    internal override bool TryIntersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        // A flattened object, such as one with a zero scale, has no inverse and is never hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal))
            return false;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2;
        // The parameter stays in world units: an affine map keeps the ray's parametrisation.
        if (!BoxSlab.TryEnter(origin, direction, Center - half, Center + half, 3, out float distance, out var localNormal))
            return false;
        if (distance < 0 || distance > maxDistance)
            return false;
        // The inverse transpose keeps the normal perpendicular to the face under uneven scaling.
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(ray.GetPoint(distance), normal, distance, this);
        return true;
    }
}
