/*
 * Checks the list of draw commands that FrameRenderer.Build makes from the cameras, meshes,
 * sprites and canvases of the current world. The tests set up a small scene with the Add helpers,
 * build a frame and compare the commands, so nothing is drawn and no graphics device is used. Two
 * subjects run through them: the order of the commands, and their reuse between frames, where an
 * unchanged object may share its command but a changed one must not alter those already handed
 * out.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class FrameRendererTests
{
    /// <summary>
    /// The world and the screen size are shared static state. The fixed 640 by 480 is what the
    /// pixel positions expected below are worked out from.
    /// </summary>
    public FrameRendererTests()
    {
        World.Reset();
        Screen.UpdateSize(640, 480);
    }

    /// <summary>
    /// The mask has one bit for each layer, and the default of -1 has all bits set, so such a
    /// camera sees every layer.
    /// </summary>
    static Camera AddCamera(string name, float depth, int mask = -1)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    static MeshRenderer AddBox(string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateBox(Vector3.One);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Keeps the local placement when the parent is set, so the image is laid out relative to its
    /// parent.
    /// </summary>
    static Image AddImage(Transform parent, string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.AddComponent<Image>();
    }

    [Fact]
    public void CamerasDrawByDepthWithTheirLayersThenCanvasesBySortingOrder()
    {
        // The cameras and canvases are made in the opposite order to the one they must be drawn
        // in, so creation order cannot pass for sorting. Each camera sees just one layer: 1 << 8
        // is layer 8, the marker's.
        AddCamera("overlay", depth: 5, mask: 1 << 8);
        AddCamera("main", depth: -1, mask: 1 << 0);
        AddBox("ground", layer: 0);
        AddBox("marker", layer: 8);
        var front = GameObject.Create<RectTransform>("front").AddComponent<Canvas>();
        front.SortingOrder = 2;
        var back = GameObject.Create<RectTransform>("back").AddComponent<Canvas>();
        var panel = AddImage(back.Transform, "panel");
        AddImage(panel.Transform, "label");
        AddImage(front.Transform, "popup");
        var hidden = AddImage(back.Transform, "hidden");
        hidden.GameObject.SetActive(false);
        // Runs a frame first, so that the new components are started and laid out before the list
        // is built.
        World.Current.Step(0.01f);

        var steps = FrameRenderer.Build().Commands.Select(c => c switch
        {
            CameraPassCommand p => "camera " + p.Camera.Name,
            MeshCommand m => "mesh " + m.Source.Name,
            OverlayPassCommand => "overlay",
            UiMeshCommand u => "ui " + u.Source.Name,
            _ => c.GetType().Name,
        });
        // Each camera is followed by its own meshes, then one overlay pass holds the canvases. A
        // parent is drawn before its child, and the inactive image is missing.
        Assert.Equal(["camera main", "mesh ground", "camera overlay", "mesh marker", "overlay", "ui panel", "ui label", "ui popup"], steps);
    }

    public static TheoryData<string> RendererChanges => ["moved", "recoloured", "textured", "new material", "transparent", "new mesh"];

    [Theory]
    [MemberData(nameof(RendererChanges))]
    public void AChangedRendererIsDrawnAsItIsNowAndAnUnchangedOneAsBefore(string change)
    {
        AddCamera("near", depth: 0);
        AddCamera("far", depth: 1);
        var box = AddBox("box", layer: 0);
        var first = FrameRenderer.Build().OfType<MeshCommand>().ToArray();
        // One box seen by two cameras gives two commands.
        Assert.Equal(2, first.Length);
        // Over both cameras of the second build there is one distinct command, and it is the one
        // from the first build: an unchanged renderer is not given a new one.
        Assert.Same(first[0], Assert.Single(FrameRenderer.Build().OfType<MeshCommand>().Distinct()));

        switch (change)
        {
            case "moved": box.Transform.Position = new Vector3(1, 2, 3); break;
            // The material is changed in place here and in the next case. The renderer still
            // refers to the same object, so comparing references alone would miss it.
            case "recoloured": box.Material.Color = Color.Red; break;
            case "textured": box.Material.MainTexture = new Texture2D(1, 1); break;
            case "new material": box.Material = new Material(); break;
            case "transparent": box.Material.RenderQueue = 3000; break;
            // The new mesh has the same shape but is another object, which must be enough to count
            // as a change.
            case "new mesh": box.GetComponent<MeshFilter>()!.Mesh = Mesh.CreateBox(Vector3.One); break;
        }
        var now = FrameRenderer.Build().OfType<MeshCommand>().First();

        Assert.NotSame(first[0], now);
        Assert.Equal(box.Transform.LocalToWorldMatrix, now.LocalToWorld);
        Assert.Equal(box.Material.Color, now.Color);
        Assert.Same(box.Material.MainTexture, now.Texture);
        Assert.Same(box.Material, now.Material);
        Assert.Same(box.GetComponent<MeshFilter>()!.Mesh, now.Mesh);
        // From render queue 3000 up a material counts as transparent.
        Assert.Equal(box.Material.RenderQueue >= 3000, now.Transparent);
    }

    [Fact]
    public void AFrameBuiltIntoTheSameListLeavesTheCommandsOfTheFrameBeforeAsTheyWere()
    {
        AddCamera("main", 0);
        var box = AddBox("box", 0);
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        var image = AddImage(canvas.Transform, "image");
        ((RectTransform)image.Transform).SizeDelta = new Vector2(40, 20);
        // The same list is filled again in each frame, which is where commands of an earlier frame
        // could be overwritten.
        var list = new DrawList();
        var before = FrameRenderer.Build(list).Commands.ToArray();

        for (int frame = 1; frame <= 3; frame++)
        {
            var (meshBefore, uiBefore) = (before.OfType<MeshCommand>().Single(), before.OfType<UiMeshCommand>().Single());
            // Copies the values, not just the command, as a command changed in place would
            // otherwise be compared with itself.
            var (matrixBefore, positionsBefore) = (meshBefore.LocalToWorld, uiBefore.Positions.ToArray());
            box.Transform.Position = new Vector3(frame, 0, 0);
            ((RectTransform)image.Transform).AnchoredPosition = new Vector2(10 * frame, 0);

            var now = FrameRenderer.Build(list).Commands.ToArray();

            Assert.Equal(before.Select(c => c.GetType()), now.Select(c => c.GetType()));
            Assert.Equal(box.Transform.LocalToWorldMatrix, now.OfType<MeshCommand>().Single().LocalToWorld);
            // The image moves 10 pixels to the right per frame, so each position is the one before
            // plus 10.
            Assert.Equal(positionsBefore[0] + new Vector2(10, 0), now.OfType<UiMeshCommand>().Single().Positions[0]);
            Assert.Equal(matrixBefore, meshBefore.LocalToWorld);
            Assert.Equal(positionsBefore, uiBefore.Positions);
            // Going on from the newest frame for three rounds also catches storage that is reused
            // only after a frame or two.
            before = now;
        }
    }

    [Fact]
    public void SpritesDrawAfterMeshesInSortingOrderWithTheirSizeAndPivot()
    {
        AddCamera("main", 0);
        var texture = new Texture2D(128, 64);
        // The sprite is the 64 by 32 pixel part starting at x = 64 of a 128 by 64 texture. At 32
        // pixels per unit it measures 2 by 1 units.
        var sprite = Sprite.Create(texture, new Rect(64, 0, 64, 32), new Vector2(0, 0), pixelsPerUnit: 32);
        var top = new GameObject("top").AddComponent<SpriteRenderer>();
        top.Sprite = sprite;
        top.SortingOrder = 3;
        var bottom = new GameObject("bottom").AddComponent<SpriteRenderer>();
        bottom.Sprite = sprite;
        bottom.Color = Color.Red;
        // The box is made last and still comes first below, and "top" is made before "bottom", so
        // neither order comes from creation.
        AddBox("box", 0);
        World.Current.Step(0.01f);

        var meshes = FrameRenderer.Build().OfType<MeshCommand>().ToArray();
        Assert.Equal(["box", "bottom", "top"], meshes.Select(m => m.Source.Name));
        var quad = meshes[1];
        Assert.Same(texture, quad.Texture);
        Assert.Equal(Color.Red, quad.Color);
        // The pivot at (0, 0) puts the sprite's lower corner on the object's origin, so the quad
        // runs from 0 to (2, 1).
        Assert.Equal(new Vector3(0, 0, 0), quad.Mesh.Vertices.Aggregate(Vector3.Min));
        Assert.Equal(new Vector3(2, 1, 0), quad.Mesh.Vertices.Aggregate(Vector3.Max));
        // The texture coordinates are the part divided by the texture size: 64 / 128 = 0.5 to 1
        // across, and 0 to 32 / 64 = 0.5 up.
        Assert.Equal(new Vector2(0.5f, 0), quad.Mesh.Uv!.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(1, 0.5f), quad.Mesh.Uv!.Aggregate(Vector2.Max));
    }

    [Fact]
    public void TextIsDrawnInItsScreenRectangleAndEmptyTextIsNot()
    {
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        var go = GameObject.Create<RectTransform>("title");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var text = go.AddComponent<Text>();
        text.Value = "城镇 ✓";
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        var empty = GameObject.Create<RectTransform>("empty");
        empty.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // This text is given no value, so it must add no command to the one expected below.
        empty.AddComponent<Text>();
        World.Current.Step(0.01f);

        var command = Assert.Single(FrameRenderer.Build().OfType<TextCommand>());
        Assert.Equal("城镇 ✓", command.Text);
        // The rectangle has the default size of 100 by 100 and sits in the middle of the screen:
        // 320 - 50 = 270 and 240 - 50 = 190.
        Assert.Equal(new Rect(270, 190, 100, 100), command.Rect);
        Assert.Equal(30, command.FontSize);
        Assert.Equal(TextAnchor.MiddleCenter, command.Alignment);
    }
}
