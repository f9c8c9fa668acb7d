using System.Numerics;

namespace Engine.UI;

/// <summary>The vertices and triangles a graphic builds, which mesh effects may then change.</summary>
public sealed class UIVertexBuffer
{
    readonly List<UIVertex> _vertices = [];
    readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    public UIVertex this[int index]
    {
        get => _vertices[index];
        set => _vertices[index] = value;
    }

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVertex(Vector2 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddVertex(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        int count = _vertices.Count;
        if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(a), $"A triangle ({a}, {b}, {c}) names a vertex the buffer does not have ({count}).");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four corners in order and the two triangles that cover them.</summary>
    public void AddQuad(UIVertex a, UIVertex b, UIVertex c, UIVertex d)
    {
        int start = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds an axis-aligned rectangle with its texture region, in one colour.</summary>
    public void AddRect(Rect rect, Rect uv, Color color) => AddQuad(
        new(rect.Min, color, uv.Min),
        new(new Vector2(rect.XMin, rect.YMax), color, new Vector2(uv.XMin, uv.YMax)),
        new(rect.Max, color, uv.Max),
        new(new Vector2(rect.XMax, rect.YMin), color, new Vector2(uv.XMax, uv.YMin)));

    /// <summary>Appends changed copies of a range of vertices and of the triangles in a range of indices (for shadows and outlines).</summary>
    public void Duplicate(int vertexStart, int vertexEnd, int indexStart, int indexEnd, Func<UIVertex, UIVertex> change)
    {
        int offset = _vertices.Count - vertexStart;
        for (int i = vertexStart; i < vertexEnd; i++)
            _vertices.Add(change(_vertices[i]));
        for (int i = indexStart; i < indexEnd; i++)
            _indices.Add(_indices[i] + offset);
    }

    /// <summary>Moves every triangle from <paramref name="indexStart"/> on in front of the earlier ones, so the earlier ones draw on top.</summary>
    public void MoveToBack(int indexStart)
    {
        var moved = _indices.GetRange(indexStart, _indices.Count - indexStart);
        _indices.RemoveRange(indexStart, moved.Count);
        _indices.InsertRange(0, moved);
    }
}
