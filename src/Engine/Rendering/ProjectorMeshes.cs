using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The surfaces a projector covers: the triangles of the receiving opaque meshes whose bounds reach
/// into the projection, with texture coordinates taken from the projector's view, drawn as one mesh.
/// Only the vertices of those triangles are kept. A receiver is projected again only when it, its
/// mesh or the projector changed; when none did, the mesh and command of the frame before are drawn.
/// </summary>
static class ProjectorMeshes
{
    // Scratch space of the main thread, reused from mesh to mesh and frame to frame.
    static Vector3[] s_world = [];
    static Vector4[] s_clip = [];
    static int[] s_remap = [];

    public static void Add(DrawList list, Projector projector, Camera camera, List<(MeshRenderer Renderer, Mesh Mesh)> receivers)
    {
        if (projector.Material is not { } material || material.MainTexture is null)
            return;
        var surfaces = projector.SurfacesFor(camera);
        var toProjector = projector.WorldToProjectorMatrix;
        if (toProjector != surfaces.ToProjector)
        {
            surfaces.Pieces.Clear();
            surfaces.ToProjector = toProjector;
        }
        int frame = ++surfaces.Frame;
        bool same = true;
        int used = 0, seen = 0;
        MeshRenderer? first = null;
        foreach (var (renderer, mesh) in receivers)
        {
            if (!projector.Receives(renderer.GameObject.Layer))
                continue;
            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            if (!surfaces.Pieces.TryGetValue(renderer, out var piece) || piece.Mesh != mesh || piece.Version != mesh.Version || piece.LocalToWorld != localToWorld)
                surfaces.Pieces[renderer] = piece = Project(mesh, localToWorld, toProjector);
            piece.SeenInFrame = frame;
            seen++;
            if (piece.Triangles.Length == 0)
                continue;
            first ??= renderer;
            same &= used < surfaces.Drawn.Count && ReferenceEquals(surfaces.Drawn[used], piece);
            if (used < surfaces.Drawn.Count)
                surfaces.Drawn[used] = piece;
            else
                surfaces.Drawn.Add(piece);
            used++;
        }
        same &= used == surfaces.Drawn.Count;
        surfaces.Drawn.RemoveRange(used, surfaces.Drawn.Count - used);
        if (surfaces.Pieces.Count > seen)
            surfaces.ForgetUnseen();
        if (first is null)
            return;
        if (!same || surfaces.Command is not { } command || command.Source != first || command.Material != material || command.Color != material.Color || command.Texture != material.MainTexture)
            surfaces.Command = command = new MeshCommand(first, Combine(projector.Name + " (projected)", surfaces.Drawn), Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true };
        list.Add(command);
    }

    /// <summary>The covered triangles of one mesh, with only the vertices they use.</summary>
    static ProjectedPiece Project(Mesh mesh, Matrix4x4 localToWorld, Matrix4x4 toProjector)
    {
        var source = mesh.Vertices;
        if (s_world.Length < source.Length)
        {
            s_world = new Vector3[source.Length];
            s_clip = new Vector4[source.Length];
            s_remap = new int[source.Length];
        }
        var world = s_world;
        var clip = s_clip;
        var remap = s_remap;
        for (int i = 0; i < source.Length; i++)
        {
            world[i] = Vector3.Transform(source[i], localToWorld);
            var c = Vector4.Transform(new Vector4(world[i], 1), toProjector);
            float w = c.W == 0 ? float.Epsilon : c.W;
            clip[i] = new Vector4(c.X / w, c.Y / w, c.Z / w, w);
            remap[i] = -1;
        }
        var triangles = mesh.Triangles;
        var kept = new List<int>();
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector4 pa = clip[a], pb = clip[b], pc = clip[c];
            if (pa.W <= 0 || pb.W <= 0 || pc.W <= 0)
                continue;
            var min = Vector3.Min(pa.AsVector3(), Vector3.Min(pb.AsVector3(), pc.AsVector3()));
            var max = Vector3.Max(pa.AsVector3(), Vector3.Max(pb.AsVector3(), pc.AsVector3()));
            if (min.X > 1 || max.X < -1 || min.Y > 1 || max.Y < -1 || min.Z > 1 || max.Z < -1)
                continue;
            foreach (int index in (ReadOnlySpan<int>)[a, b, c])
            {
                if (remap[index] < 0)
                {
                    remap[index] = positions.Count;
                    positions.Add(world[index]);
                    uv.Add(new Vector2((clip[index].X + 1) / 2, (clip[index].Y + 1) / 2));
                }
                kept.Add(remap[index]);
            }
        }
        return new ProjectedPiece(mesh, mesh.Version, localToWorld, [.. positions], [.. uv], [.. kept]);
    }

    static Mesh Combine(string name, List<ProjectedPiece> pieces)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var piece in pieces)
        {
            vertexCount += piece.Positions.Length;
            indexCount += piece.Triangles.Length;
        }
        var positions = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        int vertex = 0, index = 0;
        foreach (var piece in pieces)
        {
            piece.Positions.CopyTo(positions, vertex);
            piece.Uv.CopyTo(uv, vertex);
            foreach (int i in piece.Triangles)
                triangles[index++] = vertex + i;
            vertex += piece.Positions.Length;
        }
        return new Mesh { Name = name, Vertices = positions, Uv = uv, Triangles = triangles };
    }
}

/// <summary>What a projector last made of its receivers: each one's covered triangles, the ones drawn, and the command that drew them.</summary>
sealed class ProjectedSurfaces
{
    public Matrix4x4 ToProjector;
    public int Frame;
    public readonly Dictionary<MeshRenderer, ProjectedPiece> Pieces = new(ReferenceEqualityComparer.Instance);
    public readonly List<ProjectedPiece> Drawn = [];
    public MeshCommand? Command;

    /// <summary>Drops the receivers that were not among this frame's.</summary>
    public void ForgetUnseen()
    {
        foreach (var (renderer, piece) in Pieces)
        {
            if (piece.SeenInFrame != Frame)
                Pieces.Remove(renderer);
        }
    }
}

/// <summary>The covered triangles of one receiver as it stood: world positions, the projector's texture coordinates, indices into both.</summary>
sealed class ProjectedPiece(Mesh mesh, int version, Matrix4x4 localToWorld, Vector3[] positions, Vector2[] uv, int[] triangles)
{
    public Mesh Mesh { get; } = mesh;
    public int Version { get; } = version;
    public Matrix4x4 LocalToWorld { get; } = localToWorld;
    public Vector3[] Positions { get; } = positions;
    public Vector2[] Uv { get; } = uv;
    public int[] Triangles { get; } = triangles;
    public int SeenInFrame { get; set; }
}
