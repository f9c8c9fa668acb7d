/*
 * Builds small scenes and checks the command list that FrameRenderer.Build makes from them:
 * sorting, lighting, and the extra meshes that projectors lay over the surfaces below them. The
 * constructor resets the static world and adds a camera at z = -10, without which there would be
 * no view to draw. The projector tests share helpers that set up a projector, a ground of separate
 * cells and shadow casters, then read the one command that uses the projector's material. Several
 * of them build repeatedly to see when that command is reused and when it is replaced.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class WorldDrawingTests
{
    public WorldDrawingTests()
    {
        World.Reset();
        Screen.UpdateSize(640, 480);
        new GameObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
    }

    /// <summary>
    /// Gives each sprite its own texture and a centred pivot, so that layer, order and z are what
    /// tells the renderers apart.
    /// </summary>
    static SpriteRenderer AddSprite(string name, string layer, int order, float z)
    {
        var sprite = new GameObject(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        sprite.SortingLayerName = layer;
        sprite.SortingOrder = order;
        sprite.Transform.Position = new Vector3(0, 0, z);
        return sprite;
    }

    [Fact]
    public void TransparentRenderersSortByLayerThenOrderThenDistance()
    {
        // Layers rank in the order they are added, so Back is drawn before Front even where its
        // order number is higher.
        SortingLayer.Add("Back");
        SortingLayer.Add("Front");
        AddSprite("front-low", "Front", 0, 0);
        AddSprite("back-high", "Back", 5, 0);
        AddSprite("back-near", "Back", 1, -5);
        AddSprite("back-far", "Back", 1, 5);

        var names = FrameRenderer.Build().OfType<MeshCommand>().Select(c => c.Source.Name).ToList();

        // Within Back, order 1 precedes order 5. The two sprites of order 1 lie 15 and 5 units
        // from the camera, and the farther is drawn first. The creation order differs from this,
        // so it cannot pass by accident.
        Assert.Equal(["back-far", "back-near", "back-high", "front-low"], names);
    }

    [Fact]
    public void ADirectionalLightShadesFacesByTheirAngleAboveTheAmbient()
    {
        var light = new GameObject("Sun").AddComponent<Light>();
        // A quarter turn about X takes the forward axis +Z to -Y, so the light shines straight
        // down.
        light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        RenderSettings.AmbientLight = new Color(0.25f, 0.25f, 0.25f);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane();
        ground.AddComponent<MeshRenderer>();

        var frame = FrameRenderer.Build();

        var lighting = frame.OfType<CameraPassCommand>().Single().Lighting;
        Assert.True(frame.OfType<MeshCommand>().Single().Lit);
        // Facing the light gives 0.25 + 1, which is capped at 1; facing away leaves only the
        // ambient 0.25.
        Assert.Equal(1f, lighting.Shade(Vector3.UnitY).R, 3);
        Assert.Equal(0.25f, lighting.Shade(-Vector3.UnitY).R, 3);
        // A face tilted by 45 degrees receives the cosine, about 0.707, on top of the ambient,
        // together about 0.957.
        Assert.Equal(0.25f + MathF.Sqrt(0.5f), lighting.Shade(Vector3.Normalize(new Vector3(1, 1, 0))).R, 3);
    }

    [Fact]
    public void AProjectorCoversOnlyReceivingSurfacesUnderIt()
    {
        var texture = new Texture2D(4, 4);
        var projector = new GameObject("Shadow").AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 1;
        projector.Transform.Position = new Vector3(0, 5, 0);
        projector.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // The wall stands right under the projector, so only its layer, 9, keeps it from receiving
        // the image.
        projector.IgnoreLayers = 1 << 9;
        projector.Material = new Material(new Shader("Test/Projector", null, "void main() {}")) { MainTexture = texture };
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(40, 40);
        ground.AddComponent<MeshRenderer>();
        var wall = new GameObject("Wall") { Layer = 9 };
        wall.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(Vector3.One);
        wall.AddComponent<MeshRenderer>();
        var far = new GameObject("Far");
        far.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(Vector3.One);
        far.AddComponent<MeshRenderer>();
        // Ten units aside is well outside the projector's reach of one unit to each side.
        far.Transform.Position = new Vector3(10, 0, 0);

        var projected = FrameRenderer.Build().OfType<MeshCommand>().Where(c => c.Material == projector.Material).ToList();

        var onGround = Assert.Single(projected);
        Assert.Same(ground.GetComponent<MeshRenderer>(), onGround.Source);
        // The plane's two triangles are kept whole rather than cut to the projector's edge, so
        // texture coordinates may run far outside 0 to 1.
        Assert.Equal(6, onGround.Mesh.Triangles.Length);
        var corner = onGround.Mesh.Uv![0];
        // The image is 2 units wide and centred at 0.5, so the corner 20 units away lands at 0.5 -
        // 20 / 2 = -9.5.
        Assert.Equal(0.5f - 20 / 2f, corner.X, 3);
        Assert.True(onGround.Transparent);
    }

    /// <summary>
    /// Looks straight down from five units above the origin. The size is a half extent: 1.5 covers
    /// x and z from -1.5 to 1.5.
    /// </summary>
    static Projector ShadowFromAbove(float size = 1)
    {
        var projector = new GameObject("Shadow").AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = size;
        projector.Transform.Position = new Vector3(0, 5, 0);
        projector.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        projector.Material = new Material(new Shader("Test/Projector", null, "void main() {}")) { MainTexture = new Texture2D(4, 4) };
        return projector;
    }

    /// <summary>A ground of 20 × 20 cells of one unit, each its own quad.</summary>
    static GameObject CheckeredGround()
    {
        // Separate quads share no vertices, so each covered cell adds exactly 4 vertices and 6
        // indices to a projected mesh.
        var builder = new MeshBuilder();
        for (int x = -10; x < 10; x++)
        {
            for (int z = -10; z < 10; z++)
                builder.AddQuad(new Vector3(x, 0, z), new Vector3(x + 1, 0, z), new Vector3(x + 1, 0, z + 1), new Vector3(x, 0, z + 1), Vector3.UnitY, Color.White);
        }
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = builder.ToMesh("Ground");
        ground.AddComponent<MeshRenderer>();
        return ground;
    }

    /// <summary>
    /// Builds a whole new frame on each call. Single throws when no surface or more than one
    /// receives the image, so this suits only scenes with one receiver.
    /// </summary>
    static MeshCommand Projected(Projector projector) => FrameRenderer.Build().OfType<MeshCommand>().Single(c => c.Material == projector.Material);

    [Fact]
    public void TheProjectedMeshKeepsOnlyTheCoveredCellsAndIsMadeAgainOnlyWhenSomethingMoved()
    {
        var projector = ShadowFromAbove(size: 1.5f);
        var ground = CheckeredGround();

        var first = Projected(projector);
        var again = Projected(projector);

        // The three units under the projector reach into the 4 × 4 cells from -2 to 2.
        Assert.Equal(16 * 6, first.Mesh.Triangles.Length);
        // Vertices of uncovered cells are dropped as well: 64 remain of the ground's 1600.
        Assert.Equal(16 * 4, first.Mesh.Vertices.Length);
        Assert.Same(first, again);

        ground.Transform.Position = new Vector3(0.25f, 0, 0);
        var moved = Projected(projector);
        Assert.NotSame(first, moved);
        // The projector now reaches from -1.75 to 1.25 in the ground's own space, which still
        // touches the cells from -2 to 2. The same cells are kept, and their left edge moves from
        // -2 to -1.75.
        Assert.Equal(0.25f, moved.Mesh.Vertices.Min(v => v.X) - first.Mesh.Vertices.Min(v => v.X), 3);

        projector.Transform.Position = new Vector3(3, 5, 0);
        Assert.NotSame(moved, Projected(projector));

        var mesh = ground.GetComponent<MeshFilter>()!.Mesh!;
        // Neither object moves here; assigning new vertices to the mesh must be enough to have the
        // projection made again.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + Vector3.UnitY)];
        Assert.Equal(1, Projected(projector).Mesh.Vertices.Min(v => v.Y), 3);
    }

    const int CasterLayer = 8;

    /// <summary>A projector over the whole checkered ground casting what a camera on it draws of the caster layer, as a shadow does.</summary>
    static Projector ShadowOfCasters()
    {
        // The camera sits on the projector's own object with the same size and a square target, so
        // its image lines up with the area projected.
        var projector = ShadowFromAbove(size: 10);
        var camera = projector.GameObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 10;
        camera.CullingMask = 1 << CasterLayer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The clear background matters: over one that is not transparent, the covered area could
        // not be limited to the casters.
        camera.BackgroundColor = Color.Clear;
        camera.Depth = -10;
        camera.TargetTexture = new RenderTexture(256, 256, 16);
        projector.Material!.MainTexture = camera.TargetTexture;
        projector.ImageCamera = camera;
        // Casters are left out as receivers, so that the ground is the only surface the image
        // falls on.
        projector.IgnoreLayers = 1 << CasterLayer;
        return projector;
    }

    /// <summary>
    /// Places a box one unit high; at y = 0.5 it stands on the ground.
    /// </summary>
    static GameObject Caster(Vector3 position)
    {
        var caster = new GameObject("Walker") { Layer = CasterLayer };
        caster.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(new Vector3(0.5f, 1, 0.5f));
        caster.AddComponent<MeshRenderer>();
        caster.Transform.Position = position;
        return caster;
    }

    [Fact]
    public void AShadowCoversOnlyTheGroundUnderWhatItsCameraDraws()
    {
        var projector = ShadowOfCasters();
        CheckeredGround();
        var walker = Caster(new Vector3(3.5f, 0.5f, 3.5f));

        var near = Projected(projector);
        var positions = near.Mesh.Triangles.Select(i => near.Mesh.Vertices[i]).ToList();
        // The walker spans 3.25 to 3.75, inside a single cell. Up to nine cells allows a margin of
        // one cell around it.
        Assert.InRange(near.Mesh.Triangles.Length / 6, 1, 9);
        Assert.All(positions, p => Assert.True(Math.Abs(p.X - 3.5f) <= 2 && Math.Abs(p.Z - 3.5f) <= 2, $"{p} lies away from the walker"));
        Assert.Same(near, Projected(projector));

        // Projector and ground stay still, so the mesh must also follow the casters that the image
        // camera draws.
        walker.Transform.Position = new Vector3(-6.5f, 0.5f, 0.5f);
        var moved = Projected(projector);
        Assert.All(moved.Mesh.Triangles.Select(i => moved.Mesh.Vertices[i]), p => Assert.True(Math.Abs(p.X + 6.5f) <= 2, $"{p} lies away from the walker"));

        walker.SetActive(false);
        // With nothing to cast there is no command at all, not one with an empty mesh.
        Assert.DoesNotContain(FrameRenderer.Build().OfType<MeshCommand>(), c => c.Material == projector.Material);
    }

    // Where the image camera draws something without bounds, or over a background that is not
    // transparent, the whole ground under the projector receives the image.
    [Theory]
    [InlineData("sprite")]
    [InlineData("opaque background")]
    [InlineData("camera off")]
    public void WhereTheImageCannotBeBoundedTheWholeProjectionIsCovered(string why)
    {
        var projector = ShadowOfCasters();
        CheckeredGround();
        Caster(new Vector3(3.5f, 0.5f, 3.5f));
        var camera = projector.ImageCamera!;
        switch (why)
        {
            case "sprite":
                // The flag is in the caster layer, so the image camera draws it. One such renderer
                // is enough to lift the limit, although the walker still has bounds.
                var sprite = new GameObject("Flag") { Layer = CasterLayer }.AddComponent<SpriteRenderer>();
                sprite.Sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
                break;
            case "opaque background":
                camera.BackgroundColor = Color.Black;
                break;
            default:
                camera.Enabled = false;
                break;
        }

        // All 400 cells are expected, at 6 indices each.
        Assert.Equal(20 * 20 * 6, Projected(projector).Mesh.Triangles.Length);
    }
}
