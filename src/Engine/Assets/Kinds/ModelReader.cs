/*
 * Flattens a glb model into a single mesh. Read checks the raw bytes with GlbLimits, parses them,
 * then walks the default scene with its own stack and hands each node's mesh and world matrix to
 * AddMesh. AddMesh appends to three lists shared by the whole walk, so vertex indices run on from
 * one primitive to the next.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Engine.Assets;

/// <summary>
/// A binary glTF (.glb) model as one <see cref="Mesh"/>: the triangles of every mesh in its default scene,
/// placed by their nodes, coloured by their vertex colours or else by their material's base colour.
/// </summary>
sealed class ModelReader : AssetReader
{
    public override string Kind => "model";

    const int MaxVertices = AssetLimits.ModelVertices;

    public override object Read(AssetReadContext context)
    {
        var data = context.Data.ToArray();
        // Must come before ParseGLB: a stack overflow in the library's recursion ends the process
        // and could not be caught below.
        GlbLimits.Check(context, data);
        ModelRoot model;
        try
        {
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(data));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw context.Error("", $"not a readable glb model: {e.Message}");
        }
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        // Each node's place is its parent's times its own, passed down: the library's own world matrix
        // looks up every ancestor by a scan of all nodes.
        var pending = new Stack<(Node Node, Matrix4x4 ParentToWorld)>();
        // Roots and children are pushed in reverse so that they pop in their listed order. Without
        // a default scene nothing is pushed, and the triangle check after the walk refuses the
        // model.
        foreach (var root in (model.DefaultScene?.VisualChildren ?? []).Reverse())
            pending.Push((root, Matrix4x4.Identity));
        while (pending.TryPop(out var next))
        {
            // Vector3.Transform treats points as row vectors, so the local matrix stands on the
            // left and applies first.
            var toWorld = next.Node.LocalMatrix * next.ParentToWorld;
            if (next.Node.Mesh is { } mesh)
                AddMesh(context, mesh, toWorld, vertices, colors, triangles);
            foreach (var child in next.Node.VisualChildren.Reverse())
                pending.Push((child, toWorld));
        }
        if (triangles.Count == 0)
            throw context.Error("", "the model has no triangles");
        return new Mesh { Name = context.AssetName, Vertices = [.. vertices], Colors = [.. colors], Triangles = [.. triangles] };
    }

    static void AddMesh(AssetReadContext context, SharpGLTF.Schema2.Mesh mesh, Matrix4x4 toWorld, List<Vector3> vertices, List<Color> colors, List<int> triangles)
    {
        foreach (var primitive in mesh.Primitives)
        {
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES || primitive.GetVertexAccessor("POSITION") is not { } positions)
                continue;
            // Subtracting avoids an overflowing sum, and checking here refuses an oversized
            // primitive before its vertices are copied. A mesh placed by two nodes counts twice.
            if (positions.Count > MaxVertices - vertices.Count)
                throw context.Error(mesh.Name ?? "", $"the model places more than {MaxVertices} vertices; a model may have at most {MaxVertices}");
            int first = vertices.Count;
            var points = positions.AsVector3Array();
            var vertexColors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            var baseColor = primitive.Material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
            for (int i = 0; i < points.Count; i++)
            {
                vertices.Add(Vector3.Transform(points[i], toWorld));
                // A vertex colour is multiplied by the base colour, so 0.5 and 0.5 give 0.25; a
                // vertex beyond the colour list gets the base colour alone.
                var rgba = vertexColors is not null && i < vertexColors.Count ? vertexColors[i] * baseColor : baseColor;
                colors.Add(new Color(rgba.X, rgba.Y, rgba.Z, rgba.W));
            }
            foreach (var (a, b, d) in primitive.GetTriangleIndices())
            {
                if (a >= points.Count || b >= points.Count || d >= points.Count)
                    throw context.Error(mesh.Name ?? "", "a triangle names a vertex the primitive does not have");
                if (triangles.Count >= 3 * MaxVertices)
                    throw context.Error(mesh.Name ?? "", $"the model has more than {MaxVertices} triangles; a model may have at most {MaxVertices}");
                // Indices count from the primitive's own first vertex: with 100 vertices already
                // placed, index 2 becomes 102.
                triangles.AddRange([first + a, first + b, first + d]);
            }
        }
    }
}
