using System.Numerics;

namespace Engine;

/// <summary>
/// Builds a flat-shaded, vertex-coloured mesh from solids (boxes, gable roofs, pyramids) and quads. Each
/// face has vertices of its own, wound so that (b − a) × (c − a) points out of its solid.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = [];
    readonly List<Color> _colors = [];
    readonly List<int> _triangles = [];

    /// <summary>The vertices added so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color)
    {
        var h = Vector3.Abs(size) / 2;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        AddFace(center, color, c[0], c[1], c[3], c[2]);
        AddFace(center, color, c[4], c[5], c[7], c[6]);
        AddFace(center, color, c[0], c[2], c[6], c[4]);
        AddFace(center, color, c[1], c[3], c[7], c[5]);
        AddFace(center, color, c[0], c[4], c[5], c[1]);
        AddFace(center, color, c[2], c[6], c[7], c[3]);
        return this;
    }

    /// <summary>A roof over a rectangle of size.X × size.Z whose middle is <paramref name="baseCenter"/>, with its ridge size.Y higher, along x.</summary>
    public MeshBuilder AddGableRoof(Vector3 baseCenter, Vector3 size, Color color)
    {
        var h = Vector3.Abs(size) / 2;
        var (a, b, c, d) = BaseCorners(baseCenter, h);
        Vector3 r0 = baseCenter + new Vector3(-h.X, 2 * h.Y, 0), r1 = baseCenter + new Vector3(h.X, 2 * h.Y, 0);
        var inside = baseCenter + new Vector3(0, h.Y * 0.5f, 0);
        AddFace(inside, color, a, b, r1, r0);
        AddFace(inside, color, d, c, r1, r0);
        AddFace(inside, color, a, d, r0);
        AddFace(inside, color, b, c, r1);
        AddFace(inside, color, a, b, c, d);
        return this;
    }

    /// <summary>A four-sided pyramid over a rectangle of size.X × size.Z whose middle is <paramref name="baseCenter"/>, size.Y high.</summary>
    public MeshBuilder AddPyramid(Vector3 baseCenter, Vector3 size, Color color)
    {
        var h = Vector3.Abs(size) / 2;
        var (a, b, c, d) = BaseCorners(baseCenter, h);
        var top = baseCenter + new Vector3(0, 2 * h.Y, 0);
        var inside = baseCenter + new Vector3(0, h.Y * 0.5f, 0);
        AddFace(inside, color, a, b, top);
        AddFace(inside, color, b, c, top);
        AddFace(inside, color, c, d, top);
        AddFace(inside, color, d, a, top);
        AddFace(inside, color, a, b, c, d);
        return this;
    }

    /// <summary>A flat quad a, b, c, d (in order round its edge) facing the side <paramref name="facing"/> points to.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color)
    {
        AddFace((a + b + c + d) / 4 - facing, color, a, b, c, d);
        return this;
    }

    static (Vector3 A, Vector3 B, Vector3 C, Vector3 D) BaseCorners(Vector3 baseCenter, Vector3 h) =>
        (baseCenter + new Vector3(-h.X, 0, -h.Z), baseCenter + new Vector3(h.X, 0, -h.Z), baseCenter + new Vector3(h.X, 0, h.Z), baseCenter + new Vector3(-h.X, 0, h.Z));

    /// <summary>A mesh named <paramref name="name"/> of what was added so far.</summary>
    public Mesh ToMesh(string name = "") =>
        new() { Name = name, Vertices = [.. _vertices], Colors = [.. _colors], Triangles = [.. _triangles] };

    /// <summary>A convex polygon given round its edge, turned to face away from <paramref name="inside"/>.</summary>
    void AddFace(Vector3 inside, Color color, params ReadOnlySpan<Vector3> corners)
    {
        int first = _vertices.Count;
        var normal = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        bool reverse = Vector3.Dot(normal, corners[0] - inside) < 0;
        for (int i = 0; i < corners.Length; i++)
        {
            _vertices.Add(corners[reverse ? corners.Length - 1 - i : i]);
            _colors.Add(color);
        }
        for (int i = 1; i + 1 < corners.Length; i++)
            _triangles.AddRange([first, first + i, first + i + 1]);
    }
}
