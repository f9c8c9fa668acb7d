/*
 * Builds a filled image that stretches over a 200 by 200 canvas and checks the mesh FrameRenderer
 * makes of it. The constructor resets the static world, creates the image and steps once, and
 * xUnit repeats that for each test case. The tests then change fill properties on the shared
 * _image and build the frame without a further step. Covers, with Cross under it, decides whether
 * a point lies in the mesh.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageFillTests
{
    readonly Image _image;

    public ImageFillTests()
    {
        World.Reset();
        Screen.UpdateSize(200, 200);
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        var go = GameObject.Create<RectTransform>("fill");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        // Anchors from zero to one with no extra size make the image exactly as large as the
        // canvas, so a point of the unit square times 200 is a screen point.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        _image = go.AddComponent<Image>();
        _image.Type = ImageType.Filled;
        World.Current.Step(0.01f);
    }

    /// <summary>
    /// Radial360 with origin 2 starts at the top centre. With amount 0.125 clockwise it sweeps 45
    /// degrees: (0.6, 0.9) lies about 14 degrees from the top and is inside, (0.9, 0.6) about 76
    /// degrees and is outside.
    /// </summary>
    public static TheoryData<FillMethod, int, float, bool, float, Vector2, Vector2> Fills => new()
    {
        // method, origin, amount, clockwise -> covered share, a point inside, a point outside (unit square)
        { FillMethod.Horizontal, 0, 0.5f, true, 0.5f, new(0.25f, 0.5f), new(0.75f, 0.5f) },
        { FillMethod.Horizontal, 1, 0.25f, true, 0.25f, new(0.9f, 0.1f), new(0.6f, 0.5f) },
        { FillMethod.Vertical, 0, 0.3f, true, 0.3f, new(0.5f, 0.1f), new(0.5f, 0.5f) },
        { FillMethod.Vertical, 1, 0.5f, true, 0.5f, new(0.5f, 0.9f), new(0.5f, 0.1f) },
        { FillMethod.Radial360, 2, 0.25f, true, 0.25f, new(0.75f, 0.75f), new(0.25f, 0.75f) },
        { FillMethod.Radial360, 2, 0.25f, false, 0.25f, new(0.25f, 0.75f), new(0.75f, 0.75f) },
        { FillMethod.Radial360, 0, 0.5f, true, 0.5f, new(0.25f, 0.5f), new(0.75f, 0.5f) },
        { FillMethod.Radial360, 2, 0.125f, true, 0.125f, new(0.6f, 0.9f), new(0.9f, 0.6f) },
        { FillMethod.Radial360, 1, 0.75f, true, 0.75f, new(0.1f, 0.9f), new(0.9f, 0.9f) },
        { FillMethod.Radial90, 0, 0.5f, true, 0.5f, new(0.2f, 0.8f), new(0.8f, 0.2f) },
        { FillMethod.Radial180, 0, 0.5f, true, 0.5f, new(0.25f, 0.5f), new(0.75f, 0.5f) },
        { FillMethod.Radial360, 0, 1f, true, 1f, new(0.01f, 0.01f), new(2, 2) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillCoversTheExpectedPart(FillMethod method, int origin, float amount, bool clockwise, float share, Vector2 inside, Vector2 outside)
    {
        _image.FillMethod = method;
        _image.FillOrigin = origin;
        _image.FillAmount = amount;
        _image.FillClockwise = clockwise;

        var mesh = Assert.Single(FrameRenderer.Build().OfType<UiMeshCommand>());
        // A share of 0.25 means 10000 of 40000 square units. The area alone can't tell which side
        // is filled, so the two points below settle that.
        Assert.Equal(share * 200 * 200, mesh.Area, 0.5f);
        Assert.True(Covers(mesh, inside * 200), $"{inside} should be filled");
        Assert.False(Covers(mesh, outside * 200), $"{outside} should be empty");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NothingIsDrawnWithoutFill(float amount)
    {
        // NaN is tested apart from zero and negatives because every ordered comparison with it is
        // false, so a plain "amount <= 0" would let it through.
        _image.FillMethod = FillMethod.Radial360;
        _image.FillAmount = amount;
        Assert.Empty(FrameRenderer.Build().OfType<UiMeshCommand>());
    }

    [Fact]
    public void TextureCoordinatesFollowTheSpriteRegion()
    {
        var texture = new Texture2D(100, 100);
        // The region spans u 0.5 to 1 and v 0 to 0.5 of the texture. Filling half of it from the
        // left cuts u at 0.75 and leaves v alone.
        _image.Sprite = Sprite.Create(texture, new Rect(50, 0, 50, 50), new Vector2(0.5f, 0.5f));
        _image.FillMethod = FillMethod.Horizontal;
        _image.FillAmount = 0.5f;
        var mesh = Assert.Single(FrameRenderer.Build().OfType<UiMeshCommand>());
        Assert.Same(texture, mesh.Texture);
        Assert.Equal(new Vector2(0.5f, 0), mesh.Uvs.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(0.75f, 0.5f), mesh.Uvs.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// A point is in a triangle when its three cross products don't have mixed signs. This works
    /// for either winding, and a point on an edge counts as covered.
    /// </summary>
    static bool Covers(UiMeshCommand mesh, Vector2 point)
    {
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector2 a = mesh.Positions[mesh.Triangles[i]], b = mesh.Positions[mesh.Triangles[i + 1]], c = mesh.Positions[mesh.Triangles[i + 2]];
            float d1 = Cross(a, b, point), d2 = Cross(b, c, point), d3 = Cross(c, a, point);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of a, b, p: positive when p is left of the line from a to b with y up.
    /// For (0,0), (200,0), (50,100) it is 20000.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
