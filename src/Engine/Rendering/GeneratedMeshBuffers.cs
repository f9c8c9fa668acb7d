using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// The meshes a generated renderer fills every frame, reused instead of made anew: two a camera, taken in
/// turn, so that the mesh handed out for the frame before stays as it was while the next one is filled.
/// </summary>
sealed class GeneratedMeshBuffers : ICopiedOnClone
{
    sealed class Turns
    {
        public readonly Mesh[] Meshes = [new(), new()];
        public int Next;
    }

    readonly ConditionalWeakTable<Camera, Turns> _byCamera = new();

    /// <summary>
    /// A mesh for <paramref name="camera"/> whose arrays hold <paramref name="vertexCount"/> vertices, colours and
    /// texture coordinates and <paramref name="indexCount"/> triangle indices; fill them, then <see cref="Commit"/>.
    /// </summary>
    public Mesh Take(Camera camera, string name, int vertexCount, int indexCount, out Vector3[] vertices, out Color[] colors, out Vector2[] uv, out int[] triangles)
    {
        var turns = _byCamera.GetValue(camera, static _ => new Turns());
        var mesh = turns.Meshes[turns.Next];
        turns.Next = 1 - turns.Next;
        mesh.Name = name;
        vertices = mesh.Vertices.Length == vertexCount ? mesh.Vertices : new Vector3[vertexCount];
        colors = mesh.Colors?.Length == vertexCount ? mesh.Colors : new Color[vertexCount];
        uv = mesh.Uv?.Length == vertexCount ? mesh.Uv : new Vector2[vertexCount];
        triangles = mesh.Triangles.Length == indexCount ? mesh.Triangles : new int[indexCount];
        return mesh;
    }

    /// <summary>A clone of the renderer fills meshes of its own.</summary>
    object ICopiedOnClone.CopyForClone() => new GeneratedMeshBuffers();

    /// <summary>Hands the filled arrays to the mesh, which checks the triangles and counts the change.</summary>
    public static Mesh Commit(Mesh mesh, Vector3[] vertices, Color[] colors, Vector2[] uv, int[] triangles)
    {
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        return mesh;
    }
}
