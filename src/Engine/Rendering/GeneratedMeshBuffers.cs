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
    /// texture coordinates, to fill and then <see cref="Commit"/>. Its <paramref name="indexCount"/> triangle indices
    /// depend on the counts alone: <paramref name="fillTriangles"/> writes them when the counts change.
    /// </summary>
    public Mesh Take(Camera camera, string name, int vertexCount, int indexCount, Action<int[]> fillTriangles, out Vector3[] vertices, out Color[] colors, out Vector2[] uv)
    {
        var turns = _byCamera.GetValue(camera, static _ => new Turns());
        var mesh = turns.Meshes[turns.Next];
        turns.Next = 1 - turns.Next;
        mesh.Name = name;
        if (mesh.Vertices.Length != vertexCount || mesh.Triangles.Length != indexCount)
        {
            var triangles = new int[indexCount];
            fillTriangles(triangles);
            mesh.Vertices = new Vector3[vertexCount];
            mesh.Colors = new Color[vertexCount];
            mesh.Uv = new Vector2[vertexCount];
            mesh.Triangles = triangles;
        }
        vertices = mesh.Vertices;
        colors = mesh.Colors!;
        uv = mesh.Uv!;
        return mesh;
    }

    /// <summary>A clone of the renderer fills meshes of its own.</summary>
    object ICopiedOnClone.CopyForClone() => new GeneratedMeshBuffers();

    /// <summary>Hands the filled arrays back to the mesh, which counts the change.</summary>
    public static Mesh Commit(Mesh mesh, Vector3[] vertices, Color[] colors, Vector2[] uv)
    {
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Uv = uv;
        return mesh;
    }
}
