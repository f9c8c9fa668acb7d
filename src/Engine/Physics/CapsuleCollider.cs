using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider given in its object's local space: a cylinder of <see cref="Height"/> overall,
/// caps included, along one local axis, with hemispherical caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>The local axis of the capsule: 0 for x, 1 for y, 2 for z.</summary>
    public int Direction { get; set; } = 1;

    internal override ConvexShape WorldShape()
    {
        var toWorld = Transform.LocalToWorldMatrix;
        float radius = MathF.Abs(Radius);
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var half = axis * MathF.Max(0, MathF.Abs(Height) / 2 - radius);
        return ConvexShape.Capsule(Vector3.Transform(Center - half, toWorld), Vector3.Transform(Center + half, toWorld), radius * LargestScale(toWorld));
    }
}
