using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The surfaces a projector covers: for each receiving opaque mesh, the triangles whose bounds reach
/// into the projection, with texture coordinates taken from the projector's view.
/// </summary>
static class ProjectorMeshes
{
    public static void Add(DrawList list, Projector projector, List<(MeshRenderer Renderer, Mesh Mesh)> receivers)
    {
        if (projector.Material is not { } material || material.MainTexture is null)
            return;
        var toProjector = projector.WorldToProjectorMatrix;
        foreach (var (renderer, mesh) in receivers)
        {
            if (!projector.Receives(renderer.GameObject.Layer))
                continue;
            if (Project(mesh, renderer.Transform.LocalToWorldMatrix, toProjector) is { } projected)
                list.Add(new MeshCommand(renderer, projected, Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true });
        }
    }

    static Mesh? Project(Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 toProjector)
    {
        var source = mesh.Vertices;
        var world = new Vector3[source.Length];
        var uv = new Vector2[source.Length];
        var ndc = new Vector3[source.Length];
        var front = new bool[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            world[i] = Vector3.Transform(source[i], localToWorld);
            var clip = Vector4.Transform(new Vector4(world[i], 1), toProjector);
            float w = clip.W == 0 ? float.Epsilon : clip.W;
            float x = clip.X / w, y = clip.Y / w, z = clip.Z / w;
            uv[i] = new Vector2((x + 1) / 2, (y + 1) / 2);
            ndc[i] = new Vector3(x, y, z);
            front[i] = w > 0;
        }
        var kept = new List<int>();
        var triangles = mesh.Triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (!front[a] || !front[b] || !front[c])
                continue;
            var min = Vector3.Min(ndc[a], Vector3.Min(ndc[b], ndc[c]));
            var max = Vector3.Max(ndc[a], Vector3.Max(ndc[b], ndc[c]));
            if (min.X <= 1 && max.X >= -1 && min.Y <= 1 && max.Y >= -1 && min.Z <= 1 && max.Z >= -1)
                kept.AddRange([a, b, c]);
        }
        return kept.Count == 0 ? null : new Mesh { Name = mesh.Name + " (projected)", Vertices = world, Uv = uv, Triangles = [.. kept] };
    }
}
