/*
 * Checks the meshes that UI graphics hand to the renderer: slicing, tiling, effects, rotation,
 * copies and when a mesh is built again. Each test places a rectangle under the UiScene root, adds
 * a graphic, and calls Draw, which builds a full frame and returns that graphic's command. Changes
 * to a graphic are therefore seen only at the next Draw.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicMeshTests
{
    readonly UiScene _scene = new();

    /// <summary>
    /// Inside this class the method's name hides the Sprite type in expressions, which is why the
    /// call below is qualified with Engine.
    /// </summary>
    static Sprite Sprite(int size, Vector4 border = default)
    {
        var sprite = Engine.Sprite.Create(new Texture2D(size, size), new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        sprite.Border = border;
        return sprite;
    }

    /// <summary>
    /// Fails unless the graphic gives exactly one command, so effects must be merged into its mesh
    /// rather than drawn apart.
    /// </summary>
    UiMeshCommand Draw(Graphic graphic) => Assert.Single(FrameRenderer.Build().OfType<UiMeshCommand>(), c => c.Source == graphic);

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesOnlyTheMiddle()
    {
        var image = UiScene.Rect("panel", _scene.Root, 0, 0, 200, 100).GameObject.AddComponent<Image>();
        image.Sprite = Sprite(30, new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        var mesh = Draw(image);
        var xs = mesh.Positions.Select(p => p.X).Distinct().Order().ToArray();
        // Borders of 10 on a sprite of 30 fall at one and two thirds. Rounding keeps tiny float
        // differences from counting as further columns.
        var us = mesh.Uvs.Select(p => MathF.Round(p.X, 4)).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 190f, 200f], xs);
        Assert.Equal([0f, 0.3333f, 0.6667f, 1f], us);
        Assert.Equal(9 * 2, mesh.Triangles.Length / 3);

        image.FillCenter = false;
        // Without the centre, eight of the nine patches remain, with two triangles each.
        Assert.Equal(8 * 2, Draw(image).Triangles.Length / 3);
    }

    [Fact]
    public void ATiledImageRepeatsTheSpriteAndCutsTheLastTiles()
    {
        var image = UiScene.Rect("floor", _scene.Root, 0, 0, 50, 20).GameObject.AddComponent<Image>();
        image.Sprite = Sprite(20);
        image.Type = ImageType.Tiled;

        var mesh = Draw(image);
        // A width of 50 takes tiles of 20, 20 and 10, and the height of 20 takes one row.
        Assert.Equal(3 * 2, mesh.Triangles.Length / 3);
        // Only the last tile reaches x = 50; it shows 10 of 20 units, so its texture coordinate
        // stops at a half.
        Assert.Equal(0.5f, mesh.Uvs[Array.FindIndex(mesh.Positions, p => p.X == 50)].X, 3);
        Assert.Equal(1000, mesh.Area, 1);
    }

    [Fact]
    public void ShadowAndOutlineDrawTintedCopiesBehindAndAGradientBlendsAcross()
    {
        var rect = UiScene.Rect("label", _scene.Root, 100, 100, 40, 20);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = Color.Red;
        var shadow = rect.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(2, -2);

        var mesh = Draw(image);
        Assert.Equal(8, mesh.Positions.Length);
        Assert.NotNull(mesh.Colors);
        // Triangles are drawn in order, so the first one belonging to the shadow puts the copy
        // behind the image.
        int first = mesh.Triangles[0];
        Assert.Equal(new Color(0, 0, 0, 0.5f), mesh.Colors![first]);
        // Red is opaque, so alpha below 1 picks out the shadow's vertices. Their lower-left corner
        // is (100, 100) moved by (2, -2).
        Assert.Equal(new Vector2(102, 98), mesh.Positions.Where((_, i) => mesh.Colors[i].A < 1).MinBy(p => p.X + p.Y));

        shadow.Enabled = false;
        rect.GameObject.AddComponent<Outline>();
        // An outline adds four copies to the image itself, and the disabled shadow adds none.
        Assert.Equal(4 * 5, Draw(image).Positions.Length);

        EngineObject.DestroyImmediate(rect.GameObject.GetComponent<Outline>());
        image.SetVerticesDirty();
        // The image is white here so that the colours expected below are the gradient's own.
        image.Color = Color.White;
        var gradient = rect.GameObject.AddComponent<Gradient>();
        gradient.From = Color.Black;
        gradient.To = Color.White;
        var blended = Draw(image);
        var bottom = blended.Colors![Array.FindIndex(blended.Positions, p => p.Y == 100)];
        var top = blended.Colors[Array.FindIndex(blended.Positions, p => p.Y == 120)];
        Assert.Equal((Color.Black, Color.White), (bottom, top));
    }

    [Fact]
    public void AMeshIsBuiltAgainOnlyWhenItsRectangleColourOrSettingsChange()
    {
        var rect = UiScene.Rect("icon", _scene.Root, 0, 0, 20, 20);
        var image = rect.GameObject.AddComponent<Image>();
        Draw(image);
        Draw(image);
        rect.AnchoredPosition = new Vector2(50, 0);
        Draw(image);
        // Moving the rectangle does not build the mesh again; the three changes that follow each
        // add one build, making 4.
        Assert.Equal(1, image.MeshBuildCount);
        rect.SizeDelta = new Vector2(30, 20);
        Draw(image);
        image.Color = Color.Blue;
        Draw(image);
        image.FillAmount = 0.5f;
        Draw(image);
        Assert.Equal(4, image.MeshBuildCount);
    }

    [Fact]
    public void ARawImageShowsThePartOfItsTextureGiven()
    {
        var raw = UiScene.Rect("preview", _scene.Root, 0, 0, 64, 64).GameObject.AddComponent<RawImage>();
        raw.Texture = new Texture2D(8, 8);
        // Selects the right half of the texture, so the horizontal coordinate starts at 0.5.
        raw.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        var mesh = Draw(raw);
        Assert.Same(raw.Texture, mesh.Texture);
        Assert.Equal(0.5f, mesh.Uvs.Min(u => u.X));
    }

    [Fact]
    public void ATurnedGraphicsMeshTurnsAboutItsPivot()
    {
        var rect = UiScene.Rect("wheel", _scene.Root, 100, 100, 40, 20);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = rect.GameObject.AddComponent<Image>();
        rect.LocalEulerAngles = new Vector3(0, 0, 90);
        var mesh = Draw(image);
        var pivot = rect.ScreenRect.Center;
        // After a quarter turn the 40 by 20 rectangle is 20 wide and 40 high, so it reaches 10 and
        // 20 from its centre.
        Assert.Equal(10, mesh.Positions.Max(p => p.X) - pivot.X, 3);
        Assert.Equal(20, mesh.Positions.Max(p => p.Y) - pivot.Y, 3);
    }

    [Fact]
    public void ACopyOfAGraphicDrawsItselfAndStaysWhereItIsWhenTheOriginalMoves()
    {
        var original = UiScene.Rect("badge", _scene.Root, 0, 0, 40, 20).GameObject.AddComponent<Image>();
        // Taken as a separate array, so later changes to the drawn mesh cannot alter the expected
        // values.
        var before = Draw(original).Positions.ToArray();
        // The copy is made after the original has been drawn, so the two must not go on sharing a
        // mesh once one moves.
        var copy = GameObject.Instantiate(original.GameObject, _scene.Root).GetComponent<Image>()!;

        for (int x = 10; x <= 30; x += 10)
        {
            ((RectTransform)original.Transform).AnchoredPosition = new Vector2(x, 0);
            var frame = FrameRenderer.Build().OfType<UiMeshCommand>().ToList();

            Assert.Equal(before, Assert.Single(frame, c => c.Source == copy).Positions);
            Assert.Equal(before[0] + new Vector2(x, 0), Assert.Single(frame, c => c.Source == original).Positions[0]);
        }
    }
}
