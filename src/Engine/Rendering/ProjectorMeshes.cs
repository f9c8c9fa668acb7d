using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The surfaces a projector covers: the triangles of the receiving opaque meshes whose bounds reach
/// into the projection, with texture coordinates taken from the projector's view, drawn as one mesh.
/// Only the vertices of those triangles are kept. A receiver is projected again only when it, its
/// mesh or the projector changed; when none did, the mesh and command of the frame before are drawn.
/// A projector whose image a camera draws (<see cref="Projector.ImageCamera"/>) keeps only the
/// triangles under what that camera draws.
/// </summary>
static class ProjectorMeshes
{
    /// <summary>Cells a side of the grid over the projected image that marks where the image camera drew.</summary>
    const int GridSize = 64;

    /// <summary>How far past a drawn object's bounds its image may reach, in texels of the image: the projector shader's softening.</summary>
    const float MarginTexels = 4;

    // Scratch space of the main thread, reused from mesh to mesh and frame to frame.
    static Vector3[] s_world = [];
    static Vector4[] s_clip = [];
    static int[] s_remap = [];
    static readonly ulong[] s_grid = new ulong[GridSize];
    static readonly List<int> s_kept = [];
    static readonly ConditionalWeakTable<Mesh, MeshBounds> s_bounds = [];

    public static void Add(DrawList list, Projector projector, Camera camera, List<Renderer> renderers, List<(MeshRenderer Renderer, Mesh Mesh)> receivers)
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
        if (!same || surfaces.Combined is null)
            surfaces.Combined = Combine(surfaces.Drawn);
        var combined = surfaces.Combined;
        var triangles = combined.Triangles;
        if (projector.ImageCamera is { } imageCamera && MarkDrawn(imageCamera, renderers, s_grid))
            triangles = KeptUnderMarks(combined, s_grid, surfaces);
        if (triangles.Length == 0)
            return;
        if (surfaces.Command is not { } command || command.Mesh.Triangles != triangles || command.Mesh.Vertices != combined.Positions || command.Source != first
            || command.Material != material || command.Color != material.Color || command.Texture != material.MainTexture)
        {
            var mesh = new Mesh { Name = projector.Name + " (projected)", Vertices = combined.Positions, Uv = combined.Uv, Triangles = triangles };
            surfaces.Command = command = new MeshCommand(first, mesh, Matrix4x4.Identity, material.Color, material.MainTexture) { Material = material, Transparent = true };
        }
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
        var boxes = new List<Vector4>();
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
            boxes.Add(new Vector4(min.X, min.Y, max.X, max.Y));
        }
        return new ProjectedPiece(mesh, mesh.Version, localToWorld, [.. positions], [.. uv], [.. kept], [.. boxes]);
    }

    static CombinedPieces Combine(List<ProjectedPiece> pieces)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (var piece in pieces)
        {
            vertexCount += piece.Positions.Length;
            indexCount += piece.Triangles.Length;
        }
        var combined = new CombinedPieces(new Vector3[vertexCount], new Vector2[vertexCount], new int[indexCount], new Vector4[indexCount / 3]);
        int vertex = 0, index = 0;
        foreach (var piece in pieces)
        {
            piece.Positions.CopyTo(combined.Positions, vertex);
            piece.Uv.CopyTo(combined.Uv, vertex);
            piece.Boxes.CopyTo(combined.Boxes, index / 3);
            foreach (int i in piece.Triangles)
                combined.Triangles[index++] = vertex + i;
            vertex += piece.Positions.Length;
        }
        return combined;
    }

    /// <summary>
    /// Marks the cells of the image that the image camera's drawn objects reach, bounds and margin
    /// included; false when some drawn object cannot be bounded, and the whole image counts.
    /// </summary>
    static bool MarkDrawn(Camera imageCamera, List<Renderer> renderers, ulong[] grid)
    {
        if (imageCamera.TargetTexture is not { } image || !imageCamera.IsActiveAndEnabled
            || imageCamera.ClearFlags != CameraClearFlags.SolidColor || imageCamera.BackgroundColor.A != 0)
            return false;
        Array.Clear(grid);
        var toImage = imageCamera.WorldToCameraMatrix * imageCamera.ProjectionMatrix;
        var viewport = imageCamera.Rect;
        var margin = new Vector2(MarginTexels / image.Width, MarginTexels / image.Height);
        foreach (var renderer in renderers)
        {
            if (!imageCamera.Draws(renderer.GameObject.Layer))
                continue;
            if (renderer is not MeshRenderer)
                return false;
            if (renderer.GetComponent<MeshFilter>()?.Mesh is not { Triangles.Length: > 0, IsConsistent: true } mesh)
                continue;
            var bounds = BoundsOf(mesh);
            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var clip = Vector4.Transform(new Vector4(Vector3.Transform(local, localToWorld), 1), toImage);
                if (clip.W <= 0)
                    return false;
                var uv = new Vector2(viewport.X, viewport.Y) + (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) / 2 * new Vector2(viewport.Width, viewport.Height);
                min = Vector2.Min(min, uv);
                max = Vector2.Max(max, uv);
            }
            min -= margin;
            max += margin;
            if (min.X > 1 || min.Y > 1 || max.X < 0 || max.Y < 0)
                continue;
            ulong row = RowMask(Cell(min.X), Cell(max.X));
            for (int y = Cell(min.Y); y <= Cell(max.Y); y++)
                grid[y] |= row;
        }
        return true;
    }

    /// <summary>The triangles whose bounds reach a marked cell: the array of the frame before when they are the same ones.</summary>
    static int[] KeptUnderMarks(CombinedPieces combined, ulong[] grid, ProjectedSurfaces surfaces)
    {
        var kept = s_kept;
        kept.Clear();
        var boxes = combined.Boxes;
        for (int t = 0; t < boxes.Length; t++)
        {
            // The projector samples the image at (projection + 1) / 2.
            var box = (boxes[t] + Vector4.One) / 2;
            int y0 = Cell(box.Y), y1 = Cell(box.W);
            ulong row = RowMask(Cell(box.X), Cell(box.Z));
            for (int y = y0; y <= y1; y++)
            {
                if ((grid[y] & row) != 0)
                {
                    kept.Add(combined.Triangles[3 * t]);
                    kept.Add(combined.Triangles[3 * t + 1]);
                    kept.Add(combined.Triangles[3 * t + 2]);
                    break;
                }
            }
        }
        if (surfaces.Kept is not { } last || !last.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(kept)))
            surfaces.Kept = last = [.. kept];
        return last;
    }

    static int Cell(float uv) => Math.Clamp((int)(uv * GridSize), 0, GridSize - 1);

    static ulong RowMask(int from, int to) => (to == GridSize - 1 ? ulong.MaxValue : (1UL << (to + 1)) - 1) & ~((1UL << from) - 1);

    static MeshBounds BoundsOf(Mesh mesh)
    {
        if (s_bounds.TryGetValue(mesh, out var bounds) && bounds.Version == mesh.Version)
            return bounds;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new MeshBounds(mesh.Version, min, max);
        s_bounds.AddOrUpdate(mesh, bounds);
        return bounds;
    }

    sealed record MeshBounds(int Version, Vector3 Min, Vector3 Max);
}

/// <summary>What a projector last made of the receivers one camera draws: each one's covered triangles, the ones drawn, and the command that drew them.</summary>
sealed class ProjectedSurfaces
{
    public Matrix4x4 ToProjector;
    public int Frame;
    public readonly Dictionary<MeshRenderer, ProjectedPiece> Pieces = new(ReferenceEqualityComparer.Instance);
    public readonly List<ProjectedPiece> Drawn = [];
    public CombinedPieces? Combined;
    public int[]? Kept;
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

/// <summary>The covered triangles of one receiver as it stood: world positions, the projector's texture coordinates, indices into both, and each triangle's bounds in the projection.</summary>
sealed class ProjectedPiece(Mesh mesh, int version, Matrix4x4 localToWorld, Vector3[] positions, Vector2[] uv, int[] triangles, Vector4[] boxes)
{
    public Mesh Mesh { get; } = mesh;
    public int Version { get; } = version;
    public Matrix4x4 LocalToWorld { get; } = localToWorld;
    public Vector3[] Positions { get; } = positions;
    public Vector2[] Uv { get; } = uv;
    public int[] Triangles { get; } = triangles;
    public Vector4[] Boxes { get; } = boxes;
    public int SeenInFrame { get; set; }
}

/// <summary>The drawn pieces in one set of arrays, each triangle's bounds (min x, min y, max x, max y) beside it.</summary>
sealed record CombinedPieces(Vector3[] Positions, Vector2[] Uv, int[] Triangles, Vector4[] Boxes);
