/*
 * Builds small scenes around the UI and display helpers, sets their fields, and reads back the
 * components, meshes or sprites that result. The polygon and image tests place their rectangles
 * under the root of the scene field, and helpers that work over time are read only after the world
 * has been stepped. Screen size, the current world and the Lua environment are static state shared
 * with other tests, so the class belongs to the World collection and must not run beside them.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Pellow;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class LayoutHelperTests
{
    readonly UiScene _scene = new();

    /// <summary>
    /// The reference shape is 1334 / 750 ≈ 1.78. 2436 × 1125 is about 2.17, wider, so height
    /// decides; 1024 × 768 is about 1.33, narrower, so width decides.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, 1f, AspectRatioFitter.AspectMode.HeightControlsWidth)]
    [InlineData(1024, 768, 0f, AspectRatioFitter.AspectMode.WidthControlsHeight)]
    public void TheAdapterMatchesHeightOnWideScreensAndWidthOnNarrowOnes(int width, int height, float match, AspectRatioFitter.AspectMode mode)
    {
        Screen.UpdateSize(width, height);
        // No frame is stepped here, so the adapter must have its scaler and fitter configured by
        // the time they are read. The screen size therefore has to be set before the canvas is
        // built.
        var canvas = GameObject.Create<RectTransform>("ui");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIAdapter>();
        Assert.Equal(new Vector2(1334, 750), canvas.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(mode, canvas.GetComponent<AspectRatioFitter>()!.Mode);
        Assert.Equal(1334 / 750f, canvas.GetComponent<AspectRatioFitter>()!.AspectRatio, 4);
    }

    /// <summary>
    /// Gives a polygon whose 100 × 100 rectangle is centred on (150, 150), so a vertex at distance
    /// 1 lies 50 pixels from that point. One frame runs before the polygon is handed out.
    /// </summary>
    PolyganImage Polygon()
    {
        var rect = UiScene.Rect("chart", _scene.Root, 100, 100, 100, 100);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(150, 150);
        var polygon = rect.GameObject.AddComponent<PolyganImage>();
        UiScene.Frames(1);
        return polygon;
    }

    [Fact]
    public void AFourSidedPolygonIsASquareTurnedByItsRotationWithCornersAtFullSize()
    {
        var polygon = Polygon();
        try
        {
            LuaEnvSingleton.Instance.SetGlobal("polygon", polygon);
            LuaEnvSingleton.Instance.DoString("polygon:DrawPolygon(4, { 1, 1, 1, 1 }, 45)");
        }
        finally
        {
            // The environment is a shared singleton that now holds the polygon as a global, so it
            // is destroyed even when the script throws.
            LuaEnvSingleton.destroyEnv();
        }
        var mesh = Assert.Single(FrameRenderer.Build().OfType<UiMeshCommand>(), c => c.Source == polygon);
        // Leaves out vertices at the centre, then rounds so that a corner used by several
        // triangles counts once.
        var corners = mesh.Positions.Where(p => Vector2.Distance(p, new Vector2(150, 150)) > 1).Select(p => new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2))).Distinct().ToArray();
        Assert.Equal(4, corners.Length);
        Assert.All(corners, p => Assert.Equal(50, Vector2.Distance(p, new Vector2(150, 150)), 1));
        // At 45 degrees a corner is 50 × cos 45° ≈ 35.355 away on both axes, here near (114.6,
        // 114.6).
        Assert.Contains(corners, p => Vector2.Distance(p, new Vector2(150 - 35.355f, 150 - 35.355f)) < 0.05f);
        // The diagonals are 100 long, so the square covers 100 × 100 / 2 = 5000; a missing or
        // overlapping triangle would change the sum.
        Assert.Equal(2 * 50 * 50, mesh.Area, 1);
    }

    [Fact]
    public void MismatchedDistancesAreLoggedAndChangeNothingButTheSideCount()
    {
        using var log = new MemoryLogSink();
        var polygon = Polygon();
        polygon.DrawPolygon(6);
        // Five distances do not fit six sides: the call is logged, and the list keeps its six ones
        // and closing zero.
        polygon.DrawPolygon([1, 1, 1, 1, 0.5f]);
        Assert.Contains(log.Entries, e => e.Message == PolyganImage.MismatchMessage);
        Assert.Equal([1f, 1, 1, 1, 1, 1, 0], polygon.VerticesDistances);
        // Three distances do not fit five sides. The side count is still taken over, but the
        // rotation of 30 is not.
        polygon.DrawPolygon(5, [1, 1, 1], 30);
        Assert.Equal(5, polygon.sides);
        Assert.Equal(0, polygon.rotation);
    }

    [Fact]
    public void AnOutlineThickerThanHalfTheSizeIsClampedOnTheNextFrame()
    {
        var polygon = Polygon();
        polygon.fill = false;
        polygon.thickness = 80;
        polygon.rotAdapt = true;
        // The oversized thickness is corrected while a frame runs: half of the 100-pixel size is
        // 50, so 80 becomes 50.
        UiScene.Frames(1);
        Assert.Equal(50, polygon.thickness);
        Assert.Equal(270, polygon.rotation);
        Assert.Equal(Vector2.Zero, ScreenWaper.GetKeyBoardRect());
    }

    [Fact]
    public void AnIndicatorHandsItsAngleToEveryMaterial()
    {
        var indicator = new GameObject("arrow").AddComponent<IndicatorAngle>();
        var parts = new[] { new GameObject("a").AddComponent<MeshRenderer>(), new GameObject("b").AddComponent<MeshRenderer>() };
        indicator.renders = parts;
        indicator.setAngle(90);
        Assert.All(parts, p => Assert.Equal(90, p.Material.GetFloat(IndicatorAngle.AngleProperty)));
    }

    [Fact]
    public void PictureAnimationsStepThroughTheirFramesAndANonLoopingOneHoldsTheLast()
    {
        var sprites = Enumerable.Range(0, 3).Select(i =>
        {
            var s = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
            s.Name = "f" + i;
            return s;
        }).ToArray();
        var go = new GameObject("flag");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animation = go.AddComponent<SpriteAnimation>();
        animation.sprites = sprites;
        animation.loop = false;
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Each 0.31 s step moves on by one picture, so the first reading is already f1; from
            // f2 on the animation has nowhere to go and stays.
            World.Current.Step(0.31f);
            shown.Add(renderer.Sprite?.Name ?? "-");
        }
        Assert.Equal(["f1", "f2", "f2", "f2", "f2"], shown);

        var image = UiScene.Rect("spark", _scene.Root, 0, 0, 5, 5).GameObject.AddComponent<Image>();
        var flip = image.GameObject.AddComponent<ImageAnimation>();
        flip.img = image;
        flip.frameTime = 0.2f;
        // A null entry switches the image off for its turn. Unlike the sprite animation, this one
        // shows f0 on the first step, and after f2 it wraps round to f0.
        flip.sprites = [sprites[0], null, sprites[2]];
        var images = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            World.Current.Step(0.21f);
            images.Add(image.Enabled ? image.Sprite!.Name : "off");
        }
        Assert.Equal(["f0", "off", "f2", "f0"], images);
    }

    [Fact]
    public void TheCostumeMapCachesByPictureNameAndRefusesAnEmptyMap()
    {
        var map = new GameObject("wardrobe").AddComponent<CostumeMap>();
        // Without a map the first lookup throws, while the same lookup repeated on that component
        // returns null.
        Assert.Equal("服装map为空", Assert.Throws<InvalidOperationException>(() => map.GetCostumeByName("hat")).Message);
        Assert.Null(map.GetCostumeByName("hat"));

        var hat = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), Vector2.Zero);
        hat.Name = "hat";
        var other = new GameObject("wardrobe2").AddComponent<CostumeMap>();
        // The entry carries no key of its own; it is found by the name of its sprite. A name that
        // no sprite has gives null instead of an exception.
        other.map = [new costume_table { sprite = hat, offset = new Vector2(0, 3) }];
        var found = other.GetCostumeByName("hat");
        Assert.NotNull(found);
        Assert.True(found!.nid_update_offset());
        Assert.Null(other.GetCostumeByName("scarf"));
    }
}
