using System.Numerics;

namespace Engine;

/// <summary>A sphere collider given in its object's local space; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override ConvexShape WorldShape()
    {
        var toWorld = Transform.LocalToWorldMatrix;
        return ConvexShape.Sphere(Vector3.Transform(Center, toWorld), MathF.Abs(Radius) * LargestScale(toWorld));
    }
}
