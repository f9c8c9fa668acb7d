/*
 * Checks HoleMask, a cover over the whole scene that leaves a rectangular hole over a target and
 * lets touches inside it through. The constructor puts a target button below the cover and gives
 * both a click handler that writes to _clicks. Tests compare the drawn shape, read through Mesh,
 * with the touch behaviour, tried through Tap, because the two can differ once the target moves.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class HoleMaskTests
{
    readonly UiScene _scene = new();
    readonly HoleMask _mask;
    readonly RectTransform _target;
    readonly List<string> _clicks = [];

    public HoleMaskTests()
    {
        _target = UiScene.Rect("target", _scene.Root, 100, 100, 60, 40);
        _target.GameObject.AddComponent<Image>();
        _target.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add("target"));
        // The cover is added after the target, so it lies on top and gets each touch that the hole
        // does not let through.
        var cover = UiScene.Rect("cover", _scene.Root, 0, 0, 400, 300);
        cover.Pivot = new Vector2(0.5f, 0.5f);
        // With its pivot in the middle, the cover must sit at (200, 150) to span 0 to 400 and 0 to
        // 300.
        cover.AnchoredPosition = new Vector2(200, 150);
        _mask = cover.GameObject.AddComponent<HoleMask>();
        _mask.Color = new Color(0, 0, 0, 0.6f);
        cover.GameObject.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add("mask"));
    }

    UiMeshCommand Mesh() => Assert.Single(FrameRenderer.Build().OfType<UiMeshCommand>(), c => c.Source == _mask);

    static void Tap(float x, float y)
    {
        var at = new Vector2(x, y);
        UiScene.Frame(at);
        UiScene.Frame(at, held: true);
        UiScene.Frame(at);
    }

    [Fact]
    public void WithoutATargetTheMaskIsOneRectangleThatTakesEveryTouch()
    {
        Assert.Equal(400 * 300, Mesh().Area, 1);
        Tap(120, 110);
        Tap(10, 10);
        Assert.Equal(["mask", "mask"], _clicks);
    }

    [Fact]
    public void ATargetCutsAHoleOfEightTrianglesAndTouchesInsideItFallThrough()
    {
        _mask.SetTarget(_target);
        var mesh = Mesh();
        // Four outer corners and four hole corners form a ring with two triangles on each side.
        // The area is 120000 - 2400 = 117600.
        Assert.Equal(8, mesh.Positions.Length);
        Assert.Equal(8, mesh.Triangles.Length / 3);
        Assert.Equal(400 * 300 - 60 * 40, mesh.Area, 1);
        Assert.Equal([new(100, 140), new(160, 140), new(160, 100), new(100, 100)], mesh.Positions[4..]);

        Tap(130, 120);
        Tap(10, 10);
        Assert.Equal(["target", "mask"], _clicks);
    }

    [Fact]
    public void TheSameTargetTwiceDoesNotRebuildAndNoTargetCoversAllAgain()
    {
        _mask.SetTarget(_target);
        // The mesh is built once before the count is read, so the first build is not mistaken for
        // a second one.
        Mesh();
        int builds = _mask.MeshBuildCount;
        _mask.SetTarget(_target);
        Mesh();
        Assert.Equal(builds, _mask.MeshBuildCount);

        _mask.SetTarget(null);
        Assert.Equal(4, Mesh().Positions.Length);
        Tap(130, 120);
        Assert.Equal(["mask"], _clicks);
    }

    [Fact]
    public void TheHoleStaysWhereItWasDrawnButTouchesFollowTheTargetsCurrentRectangle()
    {
        _mask.SetTarget(_target);
        _target.AnchoredPosition = new Vector2(250, 200);
        // The drawn hole keeps the corner from the time of SetTarget. Touches use the new
        // rectangle, x 250 to 310 and y 200 to 240, so (130, 120) now hits the mask.
        Assert.Equal(new Vector2(100, 140), Mesh().Positions[4]);
        Tap(270, 220);
        Tap(130, 120);
        Assert.Equal(["target", "mask"], _clicks);
    }

    [Fact]
    public void AHoleOverATargetPartlyOutsideExtendsPastTheFrame()
    {
        _target.AnchoredPosition = new Vector2(370, 280);
        _mask.SetTarget(_target);
        var mesh = Mesh();
        Assert.Equal(8, mesh.Positions.Length);
        // The corner is 370 + 60 and 280 + 40, beyond the 400 by 300 cover, so the hole is not
        // clipped.
        Assert.Equal(new Vector2(430, 320), mesh.Positions[5]);
    }
}
