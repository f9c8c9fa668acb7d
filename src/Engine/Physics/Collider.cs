namespace Engine;

/// <summary>A shape that 3D physics queries can hit; its layer is its scene object's.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>The distance along the unit ray at which it enters the shape, if within <paramref name="maxDistance"/>.</summary>
    internal abstract bool TryIntersect(Ray ray, float maxDistance, out RaycastHit hit);
}
