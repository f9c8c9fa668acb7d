/*
 * Add gathers the receivers' covered triangles into one world-space mesh and queues it as a single
 * transparent draw command. For each receiver on an accepted layer, Project appends vertices,
 * texture coordinates and triangle indices to shared lists, or leaves them as they were if nothing
 * is covered. The lists and arrays are static and overwritten by each call, so calls must not
 * overlap.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The surfaces a projector covers: the triangles of the receiving opaque meshes whose bounds reach
/// into the projection, with texture coordinates taken from the projector's view, drawn as one mesh.
/// </summary>
static class ProjectorMeshes
{
    // Scratch space of the main thread, reused from mesh to mesh and frame to frame.
    static readonly List<Vector3> s_world = [];
    static readonly List<Vector2> s_uv = [];
    static readonly List<int> s_triangles = [];
    /// <summary>
    /// Per-vertex results for the mesh in hand. They only grow, so entries past its vertex count
    /// are left over from earlier meshes.
    /// </summary>
    static Vector3[] s_ndc = [];
    static bool[] s_front = [];

    public static void Add(DrawList list, Projector projector, List<(MeshRenderer Renderer, Mesh Mesh)> receivers)
    {
        if (projector.Material is not { } material || material.MainTexture is null)
            return;
        var toProjector = projector.WorldToProjectorMatrix;
        var world = s_world;
        var uv = s_uv;
        var triangles = s_triangles;
        world.Clear();
        uv.Clear();
        triangles.Clear();
        MeshRenderer? first = null;
        foreach (var (renderer, mesh) in receivers)
        {
            // The layer test comes first so that a refused renderer adds nothing.
            if (projector.Receives(renderer.GameObject.Layer) && Project(mesh, renderer.Transform.LocalToWorldMatrix, toProjector, world, uv, triangles))
                first ??= renderer;
        }
        if (first is null)
            return;
        // Vertices must be set before Triangles, whose setter checks each index against them. The
        // lists are copied, so the next call can reuse them.
        var projected = new Mesh { Name = projector.Name + " (projected)", Vertices = [.. world], Uv = [.. uv], Triangles = [.. triangles] };
        // The vertices are already in world space, hence the identity matrix.
        list.Add(new MeshCommand(first, projected, Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true });
    }

    /// <summary>Adds the covered triangles of one mesh; false when it has none.</summary>
    static bool Project(Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 toProjector, List<Vector3> world, List<Vector2> uv, List<int> kept)
    {
        var source = mesh.Vertices;
        int offset = world.Count, before = kept.Count;
        if (s_ndc.Length < source.Length)
        {
            s_ndc = new Vector3[source.Length];
            s_front = new bool[source.Length];
        }
        var ndc = s_ndc;
        var front = s_front;
        for (int i = 0; i < source.Length; i++)
        {
            var position = Vector3.Transform(source[i], localToWorld);
            world.Add(position);
            var clip = Vector4.Transform(new Vector4(position, 1), toProjector);
            // Keeps the divisions below from dividing by zero.
            float w = clip.W == 0 ? float.Epsilon : clip.W;
            float x = clip.X / w, y = clip.Y / w, z = clip.Z / w;
            // Maps -1 to 1 onto 0 to 1, so the middle of the projection, x = 0, reads the texture
            // at 0.5.
            uv.Add(new Vector2((x + 1) / 2, (y + 1) / 2));
            ndc[i] = new Vector3(x, y, z);
            front[i] = w > 0;
        }
        var triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // Dividing by a negative w mirrors a point from behind the projector into view, so a
            // triangle with any such corner is dropped whole.
            if (!front[a] || !front[b] || !front[c])
                continue;
            var min = Vector3.Min(ndc[a], Vector3.Min(ndc[b], ndc[c]));
            var max = Vector3.Max(ndc[a], Vector3.Max(ndc[b], ndc[c]));
            // Compares the triangle's bounding box with the clip cube and does not cut it: one
            // spanning x from 0.8 to 3 is kept whole, with texture coordinates up to 2.
            if (min.X <= 1 && max.X >= -1 && min.Y <= 1 && max.Y >= -1 && min.Z <= 1 && max.Z >= -1)
            {
                // Indices shift by the vertices already in the list: with 100 there, corner 5
                // becomes 105. This relies on all of the mesh's vertices being added, used or not.
                kept.Add(offset + a);
                kept.Add(offset + b);
                kept.Add(offset + c);
            }
        }
        // No triangle was kept, so the vertices added above are taken out again.
        if (kept.Count == before)
        {
            world.RemoveRange(offset, world.Count - offset);
            uv.RemoveRange(offset, uv.Count - offset);
            return false;
        }
        return true;
    }
}
