using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles over a list of vertices, with optional per-vertex colours and texture coordinates.
/// Texture coordinates run from (0, 0) at the lower left of an image to (1, 1) at its upper right.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    int[] _triangles = [];
    int _highestIndex = -1;
    Color[]? _colors;
    Vector2[]? _uv;

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The vertex positions in the object's local space.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            Version++;
        }
    }

    /// <summary>Three vertex indices a triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            var triangles = value ?? [];
            if (triangles.Length % 3 != 0)
                throw new ArgumentException($"Triangle indices come in threes; {triangles.Length} were given.", nameof(value));
            foreach (int index in triangles)
            {
                if ((uint)index >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"Index {index} names no vertex; the mesh has {_vertices.Length}.");
            }
            _triangles = triangles;
            _highestIndex = triangles.Length == 0 ? -1 : triangles.Max();
            Version++;
        }
    }

    /// <summary>A colour a vertex, or null for none; the renderer's colour multiplies it.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Version++;
        }
    }

    /// <summary>A texture coordinate a vertex, or nil for none.</summary>
    public Vector2[]? Uv
    {
        get => _uv;
        set
        {
            _uv = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the mesh changes, so a backend knows to rebuild what it keeps of it.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the triangles name only existing vertices, and colours and texture coordinates, where given, match the vertices one to one.</summary>
    public bool IsConsistent =>
        _highestIndex < _vertices.Length && (_colors is null || _colors.Length == _vertices.Length) && (_uv is null || _uv.Length == _vertices.Length);

    /// <summary>A box centred on the origin.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size / 2;
        Vector3[] corners =
        [
            new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z),
            new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z),
        ];
        int[][] faces = [[0, 3, 2, 1], [5, 6, 7, 4], [4, 7, 3, 0], [1, 2, 6, 5], [3, 7, 6, 2], [4, 0, 1, 5]];
        var vertices = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var triangles = new List<int>(36);
        foreach (var face in faces)
        {
            int first = vertices.Count;
            foreach (int corner in face)
                vertices.Add(corners[corner]);
            uv.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh { Name = "Box", Vertices = [.. vertices], Triangles = [.. triangles], Uv = [.. uv] };
    }

    /// <summary>A rectangle in the x-y plane centred on the origin, facing negative z.</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        float x = width / 2, y = height / 2;
        return new Mesh
        {
            Name = "Quad",
            Vertices = [new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0)],
            Triangles = [0, 3, 2, 0, 2, 1],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
    }

    /// <summary>A rectangle in the x-z plane centred on the origin, facing positive y.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f)
    {
        float x = width / 2, z = depth / 2;
        return new Mesh
        {
            Name = "Plane",
            Vertices = [new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z)],
            Triangles = [0, 3, 2, 0, 2, 1],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
    }
}
