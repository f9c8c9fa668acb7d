using System.Numerics;

namespace Engine;

/// <summary>2D physics queries in the x-y plane against the 2D colliders of the loaded scenes.</summary>
public static class Physics2D
{
    public const int AllLayers = Physics.AllLayers;
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;

    /// <summary>
    /// The nearest enabled 2D collider, on an active object whose layer is in <paramref name="layerMask"/>,
    /// that the ray meets within <paramref name="distance"/>; a ray starting inside one hits it at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (direction == Vector2.Zero || !(distance >= 0))
            return default;
        direction = Vector2.Normalize(direction);
        RaycastHit2D nearest = default;
        foreach (var collider in World.Current.ActiveComponents<Collider2D>())
        {
            if (!collider.Enabled || !Physics.InMask(collider.GameObject.Layer, layerMask))
                continue;
            if (collider.TryIntersect(origin, direction, distance, out var candidate) && (!nearest || candidate.Distance < nearest.Distance))
                nearest = candidate;
        }
        return nearest;
    }
}
