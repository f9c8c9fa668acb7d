/*
 * Checks how anchors, pivot, size and position turn into screen rectangles on an 800 by 600
 * screen. Canvas makes the root and Child a rectangle with all five layout values set, after which
 * ScreenRect is read directly; only the scaler test needs a world step. AssertRect compares with a
 * small tolerance.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    public RectTransformTests()
    {
        World.Reset();
        Screen.UpdateSize(800, 600);
    }

    static RectTransform Child(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var rect = (RectTransform)GameObject.Create<RectTransform>("child").Transform;
        // The parent comes first and without keeping the world position, so the values set below
        // are taken relative to this parent.
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    static Transform Canvas(float scale = 1)
    {
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>();
        // The factor turns canvas units into screen pixels for everything below the canvas.
        canvas.ScaleFactor = scale;
        return canvas.Transform;
    }

    /// <summary>
    /// The size is the span between the anchors plus sizeDelta, and the pivot sits at the anchor
    /// point plus the anchored position. In the fourth row the pivot is at (30, 570), and half of
    /// 40 less gives the corner (10, 550). In the last row the anchors span y 150 to 450, so the
    /// height is 300 and the offset of 10 lifts the bottom to 160.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> screen rectangle
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new Rect(350, 275, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(20, 20), new Rect(20, 20, 100, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -20), new Rect(580, 480, 200, 100) },
        { new(0, 1), new(0, 1), new(0.5f, 0.5f), new(40, 40), new(30, -30), new Rect(10, 550, 40, 40) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, new Rect(10, 10, 780, 580) },
        { new(0, 0.25f), new(1, 0.75f), new(0.5f, 0), Vector2.Zero, new(0, 10), new Rect(0, 160, 800, 300) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position, Rect expected)
    {
        var rect = Child(Canvas(), anchorMin, anchorMax, pivot, sizeDelta, position);
        AssertRect(expected, rect.ScreenRect);
        // Working out the rectangle must not alter the position that was set.
        Assert.Equal(position, rect.AnchoredPosition);
    }

    [Fact]
    public void NestedRectanglesFollowTheirParentAndTheCanvasScale()
    {
        var panel = Child(Canvas(scale: 2), new(0, 0), new(0, 0), new(0, 0), new(200, 100), new(10, 10));
        var inner = Child(panel, new(1, 1), new(1, 1), new(1, 1), new(50, 20), new(-5, -5));
        AssertRect(new Rect(20, 20, 400, 200), panel.ScreenRect);
        // Inner hangs from the panel's upper-right corner. In canvas units it starts at (155, 85),
        // which the scale of 2 turns into (310, 170).
        AssertRect(new Rect(2 * (10 + 200 - 5 - 50), 2 * (10 + 100 - 5 - 20), 100, 40), inner.ScreenRect);
    }

    [Fact]
    public void ChangingThePivotKeepsTheAnchoredPositionAndMovesTheRectangle()
    {
        var rect = Child(Canvas(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 100), new(10, 0));
        // The pivot point stays at (410, 300). It was the centre and is now the lower-left corner,
        // so the rectangle moves by 50 on both axes.
        rect.Pivot = new Vector2(0, 0);
        Assert.Equal(new Vector2(10, 0), rect.AnchoredPosition);
        AssertRect(new Rect(410, 300, 100, 100), rect.ScreenRect);
    }

    [Fact]
    public void OffsetsSetTheEdgesOfAStretchedRectangle()
    {
        var rect = Child(Canvas(), new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // OffsetMin moves the lower-left corner and OffsetMax the upper-right one, where negative
        // values point inwards: 800 - 10 - 30 = 760 and 600 - 20 - 40 = 540.
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 20, 760, 540), rect.ScreenRect);
    }

    [Fact]
    public void AnchoredRectangleStaysInItsCornerWhenTheScreenChangesSize()
    {
        var rect = Child(Canvas(), new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -20));
        // The new size shows in ScreenRect without a step: 1000 - 20 - 200 = 780 and 500 - 20 -
        // 100 = 380.
        Screen.UpdateSize(1000, 500);
        AssertRect(new Rect(780, 380, 200, 100), rect.ScreenRect);
        Assert.Equal(new Vector2(-20, -20), rect.AnchoredPosition);
    }

    [Fact]
    public void SettingTheLocalPositionMovesTheAnchoredPosition()
    {
        var rect = Child(Canvas(), new(0, 0), new(0, 0), new(0, 0), new(10, 10), new(20, 20));
        // A shift of the local position carries over one to one: (20, 20) becomes (25, 15).
        rect.LocalPosition += new Vector3(5, -5, 0);
        Assert.Equal(new Vector2(25, 15), rect.AnchoredPosition);
        AssertRect(new Rect(25, 15, 10, 10), rect.ScreenRect);
    }

    /// <summary>
    /// The width ratio is 800 / 400 = 2 and the height ratio 300 / 300 = 1. A match of 0 takes the
    /// width and 1 the height; 0.5 gives their geometric mean, the root of 2, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.41421f)]
    public void ScalerFitsTheReferenceLayoutToTheScreen(float match, float expectedScale)
    {
        Screen.UpdateSize(800, 300);
        var canvas = Canvas();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(400, 300);
        scaler.MatchWidthOrHeight = match;
        // The scaler writes ScaleFactor during the step, so it can't be checked before.
        World.Current.Step(0.01f);
        Assert.Equal(expectedScale, canvas.GameObject.GetComponent<Canvas>()!.ScaleFactor, 0.001f);
        var corner = Child(canvas, new(1, 1), new(1, 1), new(1, 1), new(100, 50), Vector2.Zero);
        // The corner child grows with the scale but keeps touching the upper-right corner: at
        // scale 2 it is 200 by 100 and starts at (600, 200).
        AssertRect(new Rect(800 - 100 * expectedScale, 300 - 50 * expectedScale, 100 * expectedScale, 50 * expectedScale), corner.ScreenRect);
    }

    [Fact]
    public void ClonedRectangleKeepsItsLayout()
    {
        var rect = Child(Canvas(), new(0, 0), new(0, 0), new(0, 0), new(64, 32), new(5, 6));
        // The copy gets the same parent, since its anchors would give another rectangle under a
        // different one.
        var copy = (RectTransform)GameObject.Instantiate(rect.GameObject, rect.Parent).Transform;
        AssertRect(rect.ScreenRect, copy.ScreenRect);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        // Allows for float rounding. A NaN in any part fails, because comparing it gives false.
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
