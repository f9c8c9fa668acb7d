/*
 * Checks dragging, inertia, edges, the scroll bar and the wheel on a 200 high view with 1000 high
 * content. The constructor builds a view that scrolls vertically only, and the tests move it and
 * read the anchored position of _content. That position runs from 0 at the top to 800 at the
 * bottom.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    readonly UiScene _scene = new();
    readonly ScrollRect _scroll;
    readonly RectTransform _content;

    public ScrollRectTests()
    {
        var view = UiScene.Rect("view", _scene.Root, 50, 50, 200, 200);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _content = UiScene.Rect("content", view, 0, 0, 200, 1000);
        // Anchoring the content by its top-left corner makes y zero at the top and larger as it
        // scrolls down.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0, 1);
        _content.AnchoredPosition = Vector2.Zero;
        _scroll.Content = _content;
    }

    static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            UiScene.Frame(new Vector2(399, 299));
    }

    [Fact]
    public void ADragMovesTheContentAlongTheScrollingAxisOnlyAndItGlidesOnAfterTheRelease()
    {
        // The drag goes 30 right and 120 up. The sideways part must be dropped, and the content
        // should have followed most of the upward part by the release.
        UiScene.Drag(new Vector2(150, 100), new Vector2(180, 220));
        float released = _content.AnchoredPosition.Y;
        Assert.InRange(released, 100, 125);
        Assert.Equal(0, _content.AnchoredPosition.X);
        Assert.True(_scroll.Velocity.Y > 0);

        Frames(10);
        Assert.True(_content.AnchoredPosition.Y > released + 20);
        // Enough frames for the glide to die out; the velocity must then be exactly zero, not just
        // small.
        Frames(300);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, 0, 800);
    }

    [Fact]
    public void AnElasticViewStretchesLessThanTheDragPastItsEdgeAndSpringsBack()
    {
        // Pulls down by 100 while already at the top. The content gives way past its edge, but by
        // less than the pointer moved.
        UiScene.Drag(new Vector2(150, 200), new Vector2(150, 100));
        float stretched = _content.AnchoredPosition.Y;
        Assert.InRange(stretched, -99, -1);

        Frames(60);
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AClampedViewNeverLeavesItsRange()
    {
        _scroll.MovementType = ScrollRect.MovementKind.Clamped;
        UiScene.Drag(new Vector2(150, 200), new Vector2(150, 60));
        Assert.Equal(0, _content.AnchoredPosition.Y);
        // Normalized 0 is the bottom, so y becomes 800. The velocity set next pushes further down
        // and must not get past that.
        _scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(800, _content.AnchoredPosition.Y, 2);
        _scroll.Velocity = new Vector2(0, 5000);
        Frames(30);
        Assert.Equal(800, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheScrollBarFollowsTheContentAndMovesIt()
    {
        var barRect = UiScene.Rect("bar", _scene.Root, 260, 50, 20, 200);
        barRect.GameObject.AddComponent<Image>();
        var handle = UiScene.Rect("handle", barRect, 0, 0, 20, 20);
        handle.GameObject.AddComponent<Image>();
        var bar = barRect.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.Direction = Scrollbar.BarDirection.BottomToTop;
        _scroll.VerticalScrollbar = bar;

        _content.AnchoredPosition = new Vector2(0, 400);
        Frames(1);
        Assert.Equal(0.5f, bar.Value, 3);
        // The view shows 200 of 1000, so the handle is 0.2 of the bar, or 40 high. At value 0.5 it
        // has moved half of the free 160, which puts it at 50 + 80 = 130 to 170.
        Assert.Equal(0.2f, bar.Size, 3);
        Assert.Equal((130f, 170f), (MathF.Round(handle.ScreenRect.YMin, 3), MathF.Round(handle.ScreenRect.YMax, 3)));

        // On this bottom-to-top bar 1 is the top, and the content follows at once, without a
        // frame.
        bar.Value = 1;
        Assert.Equal(0, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void TheWheelScrollsTowardsTheTopWhenTurnedAway()
    {
        _content.AnchoredPosition = new Vector2(0, 400);
        Frames(1);
        // The snapshot is fed in directly to carry the wheel, with the pointer over the view. One
        // unit up takes y from 400 to 360, towards the top.
        Input.BeginFrame(new InputSnapshot { MousePosition = new Vector2(150, 150), Scroll = new Vector2(0, 1) }, UiScene.FrameSeconds);
        World.Current.Step(UiScene.FrameSeconds);
        Assert.Equal(360, _content.AnchoredPosition.Y, 2);
    }
}
