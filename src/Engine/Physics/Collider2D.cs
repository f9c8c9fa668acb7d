using System.Numerics;

namespace Engine;

/// <summary>A shape in the x-y plane that 2D physics queries can hit; its layer is its scene object's.</summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;

    internal abstract bool TryIntersect(Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit);
}
