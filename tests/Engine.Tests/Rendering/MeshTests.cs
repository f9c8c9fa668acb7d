/*
 * Checks the built-in shapes, the validation of triangle indices and sprite regions, and the rule
 * that a mesh with inconsistent arrays yields no draw command. Bad indices are refused on
 * assignment, but vertices and colours can change later, so the renderer has to check again at
 * each build.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    public MeshTests() => World.Reset();

    [Fact]
    public void BuiltInShapesHaveTheirFacesAndBounds()
    {
        var box = Mesh.CreateBox(new Vector3(2, 4, 6));
        // Six faces with 4 vertices each make 24, so corners are not shared between faces; two
        // triangles per face make 6 * 2 * 3 = 36 indices.
        Assert.Equal((24, 36), (box.Vertices.Length, box.Triangles.Length));
        Assert.Equal(new Vector3(-1, -2, -3), box.Vertices.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(1, 2, 3), box.Vertices.Aggregate(Vector3.Max));
        var plane = Mesh.CreatePlane(10, 4);
        Assert.All(plane.Vertices, v => Assert.Equal(0, v.Y));
        Assert.Equal(new Vector3(5, 0, 2), plane.Vertices.Aggregate(Vector3.Max));
        Assert.All(Mesh.CreateQuad(3, 1).Vertices, v => Assert.Equal(0, v.Z));
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2. The cases are a count that is not a
    /// multiple of three, an index past the end and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1, -1 })]
    public void TrianglesThatNameNoVertexAreRefused(int[] triangles)
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY] };
        Assert.ThrowsAny<ArgumentException>(() => mesh.Triangles = triangles);
        Assert.Empty(mesh.Triangles);
    }

    [Fact]
    public void AMeshWhoseColoursOrTrianglesDoNotMatchItsVerticesIsNotDrawn()
    {
        new GameObject("camera").AddComponent<Camera>();
        var go = new GameObject("triangle");
        // Vertices must be assigned before Triangles, because the Triangles setter checks its
        // indices against them.
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2], Colors = [Color.Red, Color.Green, Color.Blue] };
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material.Color = Color.Grey;
        World.Current.Step(0.01f);
        var drawn = Assert.Single(FrameRenderer.Build().OfType<MeshCommand>());
        Assert.Equal(Color.Grey, drawn.Color);

        mesh.Colors = [Color.Red];
        Assert.Empty(FrameRenderer.Build().OfType<MeshCommand>());

        // Clearing the colours first leaves the triangles as the only mismatch: they still name
        // vertices 1 and 2 when only vertex 0 is left.
        mesh.Colors = null;
        mesh.Vertices = [Vector3.Zero];
        Assert.Empty(FrameRenderer.Build().OfType<MeshCommand>());
    }

    /// <summary>
    /// The cases are a zero width, a left edge outside the texture, and a right edge at 60 + 10 =
    /// 70 in a texture 64 wide.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(60, 0, 10, 10)]
    public void ASpriteMustLieInsideItsTexture(float x, float y, float width, float height)
    {
        var texture = new Texture2D(64, 64);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(x, y, width, height), Vector2.Zero));
    }
}
