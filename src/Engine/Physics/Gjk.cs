/*
 * Finds the nearest points of two cores by moving a simplex of support points toward the origin of
 * their difference. TryClosest asks both shapes for their farthest point in the search direction,
 * adds the pair, and has Reduce cut the simplex to the part nearest the origin, until a new point
 * brings no progress. The weights from that cut then blend the stored points of each core into the
 * two results. Radii play no part here, so a caller has to subtract them from the distance.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The distance between the cores of two convex shapes (Gilbert–Johnson–Keerthi): the point of their
/// Minkowski difference nearest the origin, found on a simplex of at most four support points.
/// </summary>
static class Gjk
{
    /// <summary>
    /// Bounds the loop; when it runs out, the latest estimate is still returned as a separation.
    /// </summary>
    const int MaxIterations = 64;
    const float RelativeTolerance = 1e-6f;

    /// <summary>
    /// W is A - B. A and B stay beside it so that the weights found for W also give the point on
    /// each core.
    /// </summary>
    struct Vertex
    {
        public Vector3 W, A, B;
    }

    /// <summary>
    /// The nearest points of the two cores (the first moved by <paramref name="offsetA"/>); false when the
    /// cores overlap.
    /// </summary>
    public static bool TryClosest(in ConvexShape a, Vector3 offsetA, in ConvexShape b, out Vector3 pointA, out Vector3 pointB)
    {
        Span<Vertex> simplex = stackalloc Vertex[4];
        Span<float> weights = stackalloc float[4];
        int count = 0;
        var v = a.Core[0] + offsetA - b.Core[0];
        // These stand as the answer when the first support point brings no progress, as with two
        // single-point cores.
        pointA = a.Core[0] + offsetA;
        pointB = b.Core[0];
        if (v == Vector3.Zero)
            return false;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            var support = new Vertex { A = a.Support(-v) + offsetA, B = b.Support(v) };
            support.W = support.A - support.B;
            float vv = v.LengthSquared();
            // The dot product bounds how near the difference can come along v, so a tiny gap to vv
            // means v is already nearest: v = (2, 0, 0) and W = (2, 1, 0) give 4 - 4 = 0. A vertex
            // already held adds nothing and would make the simplex degenerate.
            if (vv - Vector3.Dot(v, support.W) <= RelativeTolerance * vv || Contains(simplex[..count], support.W))
                break;
            // The fourth slot is enough, since Reduce leaves at most three vertices whenever it
            // returns true.
            simplex[count++] = support;
            if (!Reduce(simplex, ref count, weights, out v))
                return false;
            // A nearest point this close to the origin counts as overlap; the limit grows with the
            // previous squared distance once that exceeds 1.
            if (v.LengthSquared() <= 1e-12f * Math.Max(1f, vv))
                return false;
            pointA = Vector3.Zero;
            pointB = Vector3.Zero;
            for (int i = 0; i < count; i++)
            {
                pointA += weights[i] * simplex[i].A;
                pointB += weights[i] * simplex[i].B;
            }
        }
        return true;
    }

    static bool Contains(ReadOnlySpan<Vertex> simplex, Vector3 w)
    {
        foreach (var vertex in simplex)
        {
            if (vertex.W == w)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Replaces the simplex by its smallest face that holds the point nearest the origin, with that
    /// point's weights; false when the origin lies inside a tetrahedron.
    /// </summary>
    static bool Reduce(Span<Vertex> s, ref int count, Span<float> weights, out Vector3 closest)
    {
        switch (count)
        {
            case 1:
                weights[0] = 1;
                closest = s[0].W;
                return true;
            case 2:
                closest = Segment(s, ref count, weights);
                return true;
            case 3:
                closest = Triangle(s, ref count, weights);
                return true;
            default:
                return Tetrahedron(s, ref count, weights, out closest);
        }
    }

    static Vector3 Segment(Span<Vertex> s, ref int count, Span<float> weights)
    {
        Vector3 a = s[0].W, b = s[1].W, ab = b - a;
        // The floor on the divisor makes two equal vertices give t = 0 instead of 0 / 0.
        float t = -Vector3.Dot(a, ab) / Math.Max(ab.LengthSquared(), float.Epsilon);
        if (t <= 0)
            return Keep(s, ref count, weights, 0);
        if (t >= 1)
            return Keep(s, ref count, weights, 1);
        weights[0] = 1 - t;
        weights[1] = t;
        return a + t * ab;
    }

    /// <summary>
    /// Rules out the regions of a, b, ab, c, ac and bc in turn, dropping the vertices that do not
    /// contribute; an origin that passes them all projects inside the face.
    /// </summary>
    static Vector3 Triangle(Span<Vertex> s, ref int count, Span<float> weights)
    {
        Vector3 a = s[0].W, b = s[1].W, c = s[2].W;
        Vector3 ab = b - a, ac = c - a, ap = -a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
            return Keep(s, ref count, weights, 0);
        Vector3 bp = -b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
            return Keep(s, ref count, weights, 1);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
            return KeepEdge(s, ref count, weights, 0, 1, d1 / (d1 - d3));
        Vector3 cp = -c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
            return Keep(s, ref count, weights, 2);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
            return KeepEdge(s, ref count, weights, 0, 2, d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            return KeepEdge(s, ref count, weights, 1, 2, (d4 - d3) / (d4 - d3 + d5 - d6));
        // The three products are in the ratio of the corner weights. For a = (-1, -1, 1), b = (3,
        // -1, 1), c = (-1, 3, 1) they are 128, 64 and 64, so the weights are 0.5, 0.25, 0.25 and
        // the point is (0, 0, 1).
        float denominator = 1 / (va + vb + vc);
        float v = vb * denominator, w = vc * denominator;
        weights[0] = 1 - v - w;
        weights[1] = v;
        weights[2] = w;
        return a + ab * v + ac * w;
    }

    static bool Tetrahedron(Span<Vertex> s, ref int count, Span<float> weights, out Vector3 closest)
    {
        // Each entry lists the corners of a face, then the vertex opposite it.
        ReadOnlySpan<(int, int, int, int)> faces = [(0, 1, 2, 3), (0, 2, 3, 1), (0, 3, 1, 2), (1, 3, 2, 0)];
        Span<Vertex> face = stackalloc Vertex[3];
        Span<float> faceWeights = stackalloc float[3];
        Span<Vertex> best = stackalloc Vertex[3];
        Span<float> bestWeights = stackalloc float[3];
        int bestCount = 0;
        float bestDistance = float.PositiveInfinity;
        closest = Vector3.Zero;
        bool outside = false;
        foreach (var (i, j, k, opposite) in faces)
        {
            Vector3 a = s[i].W, normal = Vector3.Cross(s[j].W - a, s[k].W - a);
            float originSide = Vector3.Dot(-a, normal), otherSide = Vector3.Dot(s[opposite].W - a, normal);
            // The origin lies beyond this face when it is on the side away from the fourth vertex.
            if (originSide * otherSide >= 0 && !(otherSide == 0 && originSide != 0))
                continue;
            // A flat tetrahedron gives otherSide = 0, so its faces are tried whenever the origin
            // is off their plane.
            outside = true;
            // Triangle reorders the span it is given, so it works on a copy and leaves s intact
            // for the remaining faces.
            face[0] = s[i];
            face[1] = s[j];
            face[2] = s[k];
            int faceCount = 3;
            var point = Triangle(face, ref faceCount, faceWeights);
            float distance = point.LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                closest = point;
                bestCount = faceCount;
                face[..faceCount].CopyTo(best);
                faceWeights[..faceCount].CopyTo(bestWeights);
            }
        }
        if (!outside)
            return false;
        count = bestCount;
        best[..count].CopyTo(s);
        bestWeights[..count].CopyTo(weights);
        return true;
    }

    static Vector3 Keep(Span<Vertex> s, ref int count, Span<float> weights, int index)
    {
        s[0] = s[index];
        count = 1;
        weights[0] = 1;
        return s[0].W;
    }

    /// <summary>
    /// Both vertices are read before either slot is written, so edge 1, 2 can move down into 0, 1.
    /// </summary>
    static Vector3 KeepEdge(Span<Vertex> s, ref int count, Span<float> weights, int first, int second, float t)
    {
        (s[0], s[1]) = (s[first], s[second]);
        count = 2;
        weights[0] = 1 - t;
        weights[1] = t;
        return s[0].W + t * (s[1].W - s[0].W);
    }
}
