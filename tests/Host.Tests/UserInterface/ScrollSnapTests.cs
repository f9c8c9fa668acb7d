/*
 * Tests ScrollSnap on a horizontal scroll view holding five items. The constructor builds the view
 * and registers a listener that records each reported index. A test first runs a few frames so
 * that the component sets itself up, then drags or calls SnapTo, lets the glide finish, and
 * compares the index, the item's distance from the centre and the recorded reports. An index
 * requested before the set-up frames takes a different path: it is placed directly and not
 * reported.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class ScrollSnapTests
{
    /// <summary>
    /// Distance between the centres of neighbouring items: 100 pixels of width plus a gap of 20.
    /// </summary>
    const float Spacing = 120;

    readonly UiScene _scene = new();
    readonly RectTransform _view;
    readonly RectTransform _content;
    readonly ScrollSnap _snap;
    readonly List<int> _snapped = [];

    public ScrollSnapTests()
    {
        _view = UiScene.Rect("view", _scene.Root, 100, 100, 200, 100);
        // With the pivot in the middle, Position is the centre of the view; Centre relies on this
        // for the view and the items alike.
        _view.Pivot = new Vector2(0.5f, 0.5f);
        _view.GameObject.AddComponent<Image>();
        var scroll = _view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Centring item 0 leaves empty space to its left in the 200-pixel view. A restricted
        // movement type would pull the content back from there.
        scroll.MovementType = ScrollRect.MovementKind.Unrestricted;
        _content = UiScene.Rect("content", _view, 0, 0, 5 * Spacing, 100);
        scroll.Content = _content;
        for (int i = 0; i < 5; i++)
        {
            var item = UiScene.Rect("item" + i, _content, i * Spacing, 0, 100, 100);
            item.Pivot = new Vector2(0.5f, 0.5f);
            // Positions now refer to the item's middle, hence the extra 50: item 3 is centred at
            // 410 within the content.
            item.AnchoredPosition = new Vector2(i * Spacing + 50, 50);
        }
        _snap = _view.GameObject.AddComponent<ScrollSnap>();
        _snap.AddSnapListener(_snapped.Add);
    }

    /// <summary>
    /// Horizontal offset of an item from the middle of the view: 0 when centred, negative when it
    /// lies to the left.
    /// </summary>
    float Centre(int item) => _content.GetChild(item).Position.X - _view.Position.X;

    /// <summary>
    /// Must run long enough for a glide to end, as the tests check final positions straight
    /// afterwards.
    /// </summary>
    static void Glide() => UiScene.Frames(15);

    /// <summary>Starts a drag 10 pixels to the left of (150, 150), then ends it <paramref name="net"/> pixels from where the drag began.</summary>
    static void DragBy(float net)
    {
        var press = new Vector2(150, 150);
        var begin = press - new Vector2(10, 0);
        // The pointer first rests without the button, so that the following frame counts as a
        // fresh press. The 10-pixel move then starts the drag. For a net of -30 the pointer goes
        // from x = 150 to 140 to 110 and is released there.
        UiScene.Frame(press);
        UiScene.Frame(press, held: true);
        UiScene.Frame(begin, held: true);
        UiScene.Frame(begin + new Vector2(net, 0), held: true);
        UiScene.Frame(begin + new Vector2(net, 0));
    }

    [Fact]
    public void TheFirstItemIsCentredWithoutListenersAndADragEndGlidesToTheNextItem()
    {
        UiScene.Frames(2);
        Assert.Equal(0, Centre(0), 3);
        Assert.Empty(_snapped);

        DragBy(-30);
        Glide();
        Assert.Equal(1, _snap.index);
        Assert.Equal(0, Centre(1), 3);
        Assert.Equal([1], _snapped);
    }

    /// <summary>
    /// Each case starts at item 1. Moving 8 pixels either way advances to item 2, while 12 pixels
    /// to the right returns to item 0, so the threshold for going back lies between 8 and 12.
    /// </summary>
    [Theory]
    [InlineData(8, 2)]
    [InlineData(-8, 2)]
    [InlineData(12, 0)]
    public void AShortBackwardDragStillAdvancesAndOnlyOneBeyondTheThresholdGoesBack(float net, int expected)
    {
        UiScene.Frames(2);
        _snap.SnapTo(1);
        Glide();
        DragBy(net);
        Glide();
        Assert.Equal(expected, _snap.index);
        Assert.Equal(0, Centre(expected), 3);
    }

    [Fact]
    public void SnappingPastEitherEndStopsAtTheEndItems()
    {
        UiScene.Frames(2);
        // The last index is 4, so 9 is cut down to 4; a further drag in that direction leaves it
        // there, and the same holds at item 0.
        _snap.SnapTo(9);
        Glide();
        Assert.Equal(4, _snap.index);
        DragBy(-30);
        Glide();
        Assert.Equal(4, _snap.index);
        _snap.SnapTo(0);
        Glide();
        DragBy(30);
        Glide();
        Assert.Equal(0, _snap.index);
        Assert.Equal(0, Centre(0), 3);
    }

    [Fact]
    public void AnIndexRequestedBeforeSetUpIsPlacedAtOnceWithoutListeners()
    {
        // No frame has run yet, so the request has to be kept until set-up. Two frames are enough
        // to see item 3 centred, and the listener hears nothing.
        _snap.SnapTo(3);
        UiScene.Frames(2);
        Assert.Equal(0, Centre(3), 3);
        Assert.Empty(_snapped);
    }

    [Fact]
    public void ListenerIdsAreListPositionsAndMoveDownAfterARemoval()
    {
        // Drops the constructor's listener so that the ids below start from 1.
        _snap.RemoveSnapListener();
        var calls = new List<string>();
        Assert.Equal(1, ScrollWaper.Set_Listener_OnSnap(_view.GameObject, i => calls.Add("a")));
        Assert.Equal(2, ScrollWaper.Set_Listener_OnSnap(_view.GameObject, i => calls.Add("b")));
        // Removing id 1 moves "b" from 2 to 1. An id kept from before a removal can therefore name
        // another listener, and the later removal of "b" has to use 1.
        ScrollWaper.Remove_listener_OnSnap(_view.GameObject, 1);
        UiScene.Frames(2);
        ScrollWaper.Set_Scroll_Snap(_view.GameObject, 2);
        Glide();
        Assert.Equal(["b"], calls);

        ScrollWaper.Remove_listener_OnSnap(_view.GameObject, 1);
        Assert.Null(_snap.snap_callbacks is { Count: > 0 } ? _snap.snap_callbacks : null);
        // An object without a ScrollSnap gives 0, which cannot be confused with the ids handed out
        // above.
        Assert.Equal(0, ScrollWaper.Set_Listener_OnSnap(_scene.Root.GameObject, i => { }));
    }

    [Fact]
    public void ZoomShrinksItemsWithDistanceAndOneItemAloneIsCentredFullSizeWithScrollingOff()
    {
        UiScene.Frames(3);
        Assert.Equal(1, _content.GetChild(0).LocalScale.X, 3);
        Assert.Equal(0.8f, _content.GetChild(1).LocalScale.X, 3);
        // Item 3 is three spacings away yet no smaller than item 1 at one spacing: 0.8 is the
        // lower limit.
        Assert.Equal(0.8f, _content.GetChild(3).LocalScale.X, 3);

        for (int i = 1; i < 5; i++)
            _content.GetChild(i).GameObject.SetActive(false);
        // Starts from a wrong scale, so that the return to exactly 1 proves the lone item is
        // resized.
        _content.GetChild(0).LocalScale = new Vector3(0.5f);
        UiScene.Frames(15);
        Assert.False(_view.GameObject.GetComponent<ScrollRect>()!.Enabled);
        Assert.Equal(1, _content.GetChild(0).LocalScale.X);
        Assert.Equal(0, Centre(0), 2);
    }

    [Fact]
    public void AnItemLeftAloneGlidesToTheCentreOnceAndIsReported()
    {
        UiScene.Frames(3);
        _snap.SnapTo(3);
        Glide();
        // Forgets the report for item 3, leaving only what the hiding of the others causes. The
        // second glide below would expose a repeated report.
        _snapped.Clear();

        for (int i = 1; i < 5; i++)
            _content.GetChild(i).GameObject.SetActive(false);
        Glide();
        Glide();

        Assert.Equal(0, Centre(0), 2);
        Assert.Equal([0], _snapped);
    }

    [Fact]
    public void TheNearestTypeSnapsToTheItemClosestToTheCentre()
    {
        _snap.mType = ScrollSnap.SnapType.Nearst;
        UiScene.Frames(2);
        // Moves the content 312 pixels to the left. Item 3 ends 360 - 312 = 48 right of the centre
        // and item 2 ends 72 left of it, so item 3 is nearest.
        DragBy(-2.6f * Spacing);
        Glide();
        Assert.Equal(3, _snap.index);
        Assert.Equal([3], _snapped);
    }

    void ReplaceItems(float width)
    {
        // Works on a copy of the children, because destroying one changes the list being walked.
        foreach (var child in _content.Children.ToArray())
            EngineObject.DestroyImmediate(child.GameObject);
        for (int i = 0; i < 5; i++)
            UiScene.Rect("item" + i, _content, 0, 0, width, 100).Pivot = new Vector2(0.5f, 0.5f);
    }

    [Fact]
    public void TheSpacingIsMeasuredOnTheLaidOutItemsAndAgainWhenTheyChange()
    {
        _content.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        // Empties the content before the first frame, so the view starts with nothing from which a
        // spacing could be measured.
        foreach (var child in _content.Children.ToArray())
            EngineObject.DestroyImmediate(child.GameObject);
        UiScene.Frames(3);

        // A script fills the list after the view has started; the layout places the items at the end of the frame.
        ReplaceItems(100);
        UiScene.Frames(2);
        _snap.SnapTo(0);
        Glide();
        Assert.Equal(120, _snap.GetChildDis().X, 3);
        Assert.Equal(1, _content.GetChild(0).LocalScale.X, 3);
        Assert.Equal(0.8f, _content.GetChild(1).LocalScale.X, 3);

        ReplaceItems(60);
        UiScene.Frames(2);
        // Narrower items change the distance to 60 + 20 = 80, which must replace the earlier 120.
        Assert.Equal(80, _snap.GetChildDis().X, 3);
        _snap.SnapTo(0);
        Glide();
        // Moves item 0 to 40 left of the centre and item 1 to 40 right of it. That is half of the
        // 80 spacing, so each loses half of the 0.2 range: 1 - 0.2 × 40 / 80 = 0.9.
        _content.Position += new Vector3(-40, 0, 0);
        UiScene.Frames(1);
        Assert.Equal(0.9f, _content.GetChild(0).LocalScale.X, 3);
        Assert.Equal(0.9f, _content.GetChild(1).LocalScale.X, 3);
    }
}
