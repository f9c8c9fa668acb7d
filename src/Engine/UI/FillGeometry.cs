using System.Numerics;

namespace Engine.UI;

/// <summary>The part of the unit square that a filled image covers, as a fan of triangles.</summary>
static class FillGeometry
{
    static readonly Vector2[] s_corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>Polygon points in unit-square coordinates; a fan from the first point covers the fill. Empty when nothing shows.</summary>
    public static Vector2[] Polygon(FillMethod method, int origin, float amount, bool clockwise)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 0, 0, 1);
        if (amount <= 0)
            return [];
        origin &= 3;
        return method switch
        {
            FillMethod.Horizontal => origin % 2 == 0 ? Box(0, 0, amount, 1) : Box(1 - amount, 0, 1, 1),
            FillMethod.Vertical => origin % 2 == 0 ? Box(0, 0, 1, amount) : Box(0, 1 - amount, 1, 1),
            FillMethod.Radial90 => Radial(Radial90Centre(origin), 90 - 90 * origin, 90, amount, clockwise),
            FillMethod.Radial180 => Radial(Radial180Centre(origin), 180 - 90 * origin, 180, amount, clockwise),
            _ => Radial(new Vector2(0.5f, 0.5f), -90 + 90 * origin, 360, amount, clockwise, startIsSame: true),
        };
    }

    static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    static Vector2 Radial90Centre(int origin) => origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };

    static Vector2 Radial180Centre(int origin) => origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };

    /// <param name="clockwiseStart">Start direction in degrees (counter-clockwise from +x) for a clockwise sweep.</param>
    /// <param name="startIsSame">Whether a counter-clockwise sweep starts at the same direction instead of the other end.</param>
    static Vector2[] Radial(Vector2 centre, float clockwiseStart, float range, float amount, bool clockwise, bool startIsSame = false)
    {
        float start = clockwise || startIsSame ? clockwiseStart : clockwiseStart - range;
        float sign = clockwise ? -1 : 1;
        float sweep = range * amount;
        var points = new List<Vector2> { centre, Exit(centre, start) };
        var inside = new List<(float At, Vector2 Corner)>();
        foreach (var corner in s_corners)
        {
            if (corner == centre)
                continue;
            var d = corner - centre;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float at = Wrap((angle - start) * sign);
            if (at > 0 && at < sweep)
                inside.Add((at, corner));
        }
        points.AddRange(inside.OrderBy(p => p.At).Select(p => p.Corner));
        points.Add(Exit(centre, start + sign * sweep));
        return [.. points];
    }

    static float Wrap(float degrees)
    {
        float d = degrees % 360;
        return d < 0 ? d + 360 : d;
    }

    /// <summary>Where the ray from <paramref name="from"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    static Vector2 Exit(Vector2 from, float degrees)
    {
        float rad = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float tx = d.X > 1e-6f ? (1 - from.X) / d.X : d.X < -1e-6f ? -from.X / d.X : float.PositiveInfinity;
        float ty = d.Y > 1e-6f ? (1 - from.Y) / d.Y : d.Y < -1e-6f ? -from.Y / d.Y : float.PositiveInfinity;
        var p = from + d * MathF.Min(tx, ty);
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
