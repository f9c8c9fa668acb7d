/*
 * Drops Z from a 3D vector, keeping X and Y unchanged.
 */
using System.Numerics;

namespace Engine.UI;

static class VectorExtensions
{
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
