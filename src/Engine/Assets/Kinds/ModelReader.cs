/*
 * Flattens the node tree of a glb model into a single list of vertices, colours and triangle
 * indices. Read parses the bytes and starts at the default scene's top nodes; AddNode appends a
 * node's triangles to the three shared lists and then recurses into its children. Vertices and
 * colours grow in step, so one index serves both.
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

    public override object Read(AssetReadContext context)
    {
        ModelRoot model;
        try
        {
            // The parser can throw many exception types on bad input, so all but
            // OutOfMemoryException become a load error.
            model = ModelRoot.ParseGLB(new ArraySegment<byte>(context.Data.ToArray()));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw context.Error("", $"not a readable glb model: {e.Message}");
        }
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        // A model without a default scene adds nothing and fails on the triangle check below.
        foreach (var node in model.DefaultScene?.VisualChildren ?? [])
            AddNode(context, node, vertices, colors, triangles);
        if (triangles.Count == 0)
            throw context.Error("", "the model has no triangles");
        return new Mesh { Name = context.AssetName, Vertices = [.. vertices], Colors = [.. colors], Triangles = [.. triangles] };
    }

    static void AddNode(AssetReadContext context, Node node, List<Vector3> vertices, List<Color> colors, List<int> triangles)
    {
        if (node.Mesh is { } mesh)
        {
            // The world matrix already includes the parents' transforms, so the recursion passes
            // none down. A mesh used by two nodes is added twice, once at each place.
            var toWorld = node.WorldMatrix;
            foreach (var primitive in mesh.Primitives)
            {
                // Points, lines, strips and fans are skipped, as are primitives without positions.
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES || primitive.GetVertexAccessor("POSITION") is not { } positions)
                    continue;
                // Indices count from the primitive's own first vertex. With 100 vertices already
                // listed, its index 2 becomes 102.
                int first = vertices.Count;
                var points = positions.AsVector3Array();
                var vertexColors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
                // White stands in for a missing material or channel and leaves vertex colours
                // unchanged when multiplied.
                var baseColor = primitive.Material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
                for (int i = 0; i < points.Count; i++)
                {
                    vertices.Add(Vector3.Transform(points[i], toWorld));
                    // Vertex colour and base colour are multiplied: (0.5, 1, 1, 1) times (1, 0.5,
                    // 1, 1) gives (0.5, 0.5, 1, 1). A vertex without its own colour takes the base
                    // colour, which keeps both lists equally long.
                    var rgba = vertexColors is not null && i < vertexColors.Count ? vertexColors[i] * baseColor : baseColor;
                    colors.Add(new Color(rgba.X, rgba.Y, rgba.Z, rgba.W));
                }
                foreach (var (a, b, d) in primitive.GetTriangleIndices())
                {
                    // Checked before the offset is added, since a shifted bad index could land on
                    // a vertex of another primitive.
                    if (a >= points.Count || b >= points.Count || d >= points.Count)
                        throw context.Error(mesh.Name ?? "", "a triangle names a vertex the primitive does not have");
                    triangles.AddRange([first + a, first + b, first + d]);
                }
            }
        }
        foreach (var child in node.VisualChildren)
            AddNode(context, child, vertices, colors, triangles);
    }
}
