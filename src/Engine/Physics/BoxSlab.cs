using System.Numerics;

namespace Engine;

/// <summary>Ray against an axis-aligned box in the box's own space (slab method).</summary>
static class BoxSlab
{
    /// <summary>
    /// The ray parameter where <paramref name="origin"/> + t·<paramref name="direction"/> enters the box
    /// and the outward face normal there; false when the line misses it or the box lies behind.
    /// Starting inside gives a negative entry.
    /// </summary>
    public static bool TryEnter(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, int axes, out float entry, out Vector3 normal)
    {
        entry = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        normal = Vector3.Zero;
        for (int axis = 0; axis < axes; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            float near = (lo - o) / d, far = (hi - o) / d;
            float sign = -1;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1;
            }
            if (near > entry)
            {
                entry = near;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            exit = MathF.Min(exit, far);
            if (entry > exit)
                return false;
        }
        return exit >= 0;
    }
}
