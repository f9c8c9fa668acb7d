/*
 * Decides overlap by turning each collider into a world-space Shape, either a circle or four
 * corners, and picking a test for the pair. Meet compares two circles by centre distance, a circle
 * and a box by containment and edge distance, and two boxes by separating axes. Shapes are built
 * afresh from the current transforms on each call, and shapes that merely touch count as
 * overlapping.
 */
using System.Numerics;

namespace Engine;

/// <summary>Whether two 2D colliders overlap in the x-y plane: circles and rotated, scaled rectangles.</summary>
public static class Overlap2D
{
    /// <summary>The enabled 2D colliders on active objects, other than those of <paramref name="collider"/>'s own object, that overlap it.</summary>
    public static List<Collider2D> OverlapCollider(Collider2D collider)
    {
        var found = new List<Collider2D>();
        if (!collider.Enabled)
            return found;
        var shape = Shape.Of(collider);
        foreach (var other in World.Current.ActiveComponents<Collider2D>())
        {
            // Comparing objects also leaves out the collider itself. Shape.Of runs last, so a
            // collider already ruled out is never converted.
            if (other.Enabled && other.GameObject != collider.GameObject && Meet(shape, Shape.Of(other)))
                found.Add(other);
        }
        return found;
    }

    /// <summary>
    /// Looks at geometry alone: unlike OverlapCollider, it ignores Enabled and accepts two
    /// colliders of one object.
    /// </summary>
    public static bool Overlaps(Collider2D a, Collider2D b) => Meet(Shape.Of(a), Shape.Of(b));

    static bool Meet(Shape a, Shape b) => (a, b) switch
    {
        ({ IsCircle: true } p, { IsCircle: true } q) => Vector2.DistanceSquared(p.Center, q.Center) <= (p.Radius + q.Radius) * (p.Radius + q.Radius),
        ({ IsCircle: true } circle, var box) => CircleMeetsBox(circle, box),
        (var box, { IsCircle: true } circle) => CircleMeetsBox(circle, box),
        var (p, q) => BoxesMeet(p, q),
    };

    static bool CircleMeetsBox(Shape circle, Shape box)
    {
        // Needed for a circle wholly inside the box, which may be farther than its radius from
        // every edge.
        if (box.Contains(circle.Center))
            return true;
        var corners = box.Corners;
        for (int i = 0; i < 4; i++)
        {
            if (DistanceSquaredToSegment(circle.Center, corners[i], corners[(i + 1) % 4]) <= circle.Radius * circle.Radius)
                return true;
        }
        return false;
    }

    // Separating axes: the edge normals of both rectangles.
    static bool BoxesMeet(Shape p, Shape q)
    {
        // Two convex shapes are apart if their projections on some edge normal are disjoint, so
        // one gap settles it. The strict comparisons below let ranges that share an endpoint pass
        // as overlapping.
        foreach (var axis in p.Axes.Concat(q.Axes))
        {
            var (pMin, pMax) = Project(p.Corners, axis);
            var (qMin, qMax) = Project(q.Corners, axis);
            if (pMax < qMin || qMax < pMin)
                return false;
        }
        return true;
    }

    static (float Min, float Max) Project(Vector2[] corners, Vector2 axis)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var corner in corners)
        {
            float d = Vector2.Dot(corner, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }

    static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: p = (5, 1) against (0, 0) to (4, 0)
        // gives 20 / 16, cut to 1, and a squared distance of 2. An edge of zero length is treated
        // as its start point.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// A circle has no corners and a box has radius 0, so IsCircle must be checked before either is
    /// used.
    /// </summary>
    readonly record struct Shape(bool IsCircle, Vector2 Center, float Radius, Vector2[] Corners)
    {
        public static Shape Of(Collider2D collider)
        {
            var toWorld = collider.Transform.LocalToWorldMatrix;
            switch (collider)
            {
                case CircleCollider2D circle:
                    var c = Vector3.Transform(new Vector3(circle.Offset, 0), toWorld);
                    // The larger scale is used so that the shape stays a circle under uneven
                    // scale, as in CircleCollider2D's ray test.
                    float scale = MathF.Max(new Vector2(toWorld.M11, toWorld.M12).Length(), new Vector2(toWorld.M21, toWorld.M22).Length());
                    return new Shape(true, new Vector2(c.X, c.Y), MathF.Abs(circle.Radius) * scale, []);
                case BoxCollider2D box:
                    var half = Vector2.Abs(box.Size) / 2;
                    // The corners go round the rectangle, so neighbours in the array form edges
                    // and 0 and 2 are opposite: a half size of (1, 0.5) gives (-1, -0.5), (1,
                    // -0.5), (1, 0.5), (-1, 0.5).
                    Vector2[] local = [box.Offset - half, box.Offset + new Vector2(half.X, -half.Y), box.Offset + half, box.Offset + new Vector2(-half.X, half.Y)];
                    var corners = local.Select(l => Vector3.Transform(new Vector3(l, 0), toWorld)).Select(w => new Vector2(w.X, w.Y)).ToArray();
                    var center = (corners[0] + corners[2]) / 2;
                    return new Shape(false, center, 0, corners);
                default:
                    throw new NotSupportedException($"{collider.GetType().Name} has no 2D overlap test");
            }
        }

        public IEnumerable<Vector2> Axes
        {
            get
            {
                // Opposite edges are parallel, so two edges supply all the normals.
                for (int i = 0; i < 2; i++)
                {
                    var edge = Corners[i + 1] - Corners[i];
                    // A collapsed edge has no direction, and normalising it would yield NaN.
                    if (edge != Vector2.Zero)
                        yield return Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                }
            }
        }

        public bool Contains(Vector2 point)
        {
            // The first nonzero cross product sets the side that the others must match, so either
            // winding works, including corners mirrored by a negative scale.
            bool? sign = null;
            for (int i = 0; i < 4; i++)
            {
                var a = Corners[i];
                var b = Corners[(i + 1) % 4];
                float cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
                // A point on an edge's line favours neither side, so the other edges decide.
                if (cross == 0)
                    continue;
                if (sign is { } s && s != cross > 0)
                    return false;
                sign = cross > 0;
            }
            return true;
        }
    }
}
