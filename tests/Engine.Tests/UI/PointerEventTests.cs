/*
 * Drives the event system with made-up mouse input and checks which handlers are called and in
 * what order. Frame feeds one input snapshot and steps the world once; Click strings three frames
 * together. Box places an image on the canvas and can attach a Recorder, which writes each event
 * to the log that all boxes of a test share. The constructor resets the static world and input,
 * and runs one frame before any box exists.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// Handles each pointer, drag and selection event, so an event that reaches the box in error
    /// shows up in the log too.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISelectHandler, IDeselectHandler
    {
        /// <summary>
        /// Box sets this right after adding the component and before any frame runs; an event
        /// arriving earlier would fail on null.
        /// </summary>
        public List<string>? Log;

        void Add(string what) => Log!.Add($"{Name}:{what}");

        public void OnPointerEnter(PointerEventData e) => Add("enter");
        public void OnPointerExit(PointerEventData e) => Add("exit");
        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnBeginDrag(PointerEventData e) => Add("begindrag");
        public void OnDrag(PointerEventData e) => Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Add("enddrag");
        public void OnSelect(BaseEventData e) => Add("select");
        public void OnDeselect(BaseEventData e) => Add("deselect");
    }

    /// <summary>
    /// One list for all recorders keeps the order of events between boxes as well as within one.
    /// </summary>
    readonly List<string> _log = [];
    readonly Transform _canvas;

    public PointerEventTests()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
        new GameObject("events").AddComponent<EventSystem>();
        _canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>().Transform;
        // Parks the pointer in the far corner, away from the boxes, so that the first move onto
        // one counts as entering it.
        Frame(new Vector2(399, 299));
    }

    /// <summary>An image whose lower-left corner is at <paramref name="x"/>, <paramref name="y"/>.</summary>
    Image Box(string name, Transform parent, float x, float y, float size, bool recorder = true)
    {
        var go = GameObject.Create<RectTransform>(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        // With anchors and pivot at zero, the anchored position is the lower-left corner measured
        // from the parent's.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(size, size);
        // Positions are given from the screen's corner, so a nested box subtracts its parent's: an
        // icon at 120 in a button at 100 is placed at 20.
        var absolute = new Vector2(x, y) - (parent is RectTransform p && p != _canvas ? p.ScreenRect.Min : Vector2.Zero);
        rect.AnchoredPosition = absolute;
        if (recorder)
            go.AddComponent<Recorder>().Log = _log;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The input has to be in place before the world steps, as the events are raised during the
    /// step. Held means down at this frame; pressed reports a press that may already be over.
    /// </summary>
    static void Frame(Vector2 position, bool held = false, bool pressed = false)
    {
        Input.BeginFrame(new InputSnapshot
        {
            MousePosition = position,
            HeldButtons = held ? MouseButtons.Left : MouseButtons.None,
            PressedButtons = pressed ? MouseButtons.Left : MouseButtons.None,
        }, 1 / 30f);
        World.Current.Step(1 / 30f);
    }

    /// <summary>
    /// Moves there first, then holds, then lets go. The press is recognised by the button being
    /// held after a frame in which it was not.
    /// </summary>
    static void Click(Vector2 at)
    {
        Frame(at);
        Frame(at, held: true);
        Frame(at);
    }

    [Fact]
    public void TheTopmostTargetTakesTheClick()
    {
        Box("back", _canvas, 0, 0, 200);
        Box("front", _canvas, 50, 50, 50);
        Click(new Vector2(60, 60));
        // The box behind gets nothing at all, not even an enter event.
        Assert.Equal(["front:enter", "front:down", "front:select", "front:up", "front:click"], _log);
    }

    [Fact]
    public void AGraphicThatIsNoRaycastTargetLetsTheEventThrough()
    {
        Box("back", _canvas, 0, 0, 200);
        Box("front", _canvas, 50, 50, 50).RaycastTarget = false;
        Click(new Vector2(60, 60));
        Assert.Equal(["back:enter", "back:down", "back:select", "back:up", "back:click"], _log);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerAboveTheHitGraphic()
    {
        var button = Box("button", _canvas, 100, 100, 100, recorder: false).GameObject.AddComponent<Button>();
        // The icon is hit first but has no handler, so the click and the selection go up to the
        // button.
        Box("icon", button.Transform, 120, 120, 20, recorder: false);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(new Vector2(125, 125));
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        // Switching the button off must stop clicks that reach it through the icon too.
        button.Interactable = false;
        Click(new Vector2(125, 125));
        Assert.Equal(1, clicks);
    }

    // A click that replaces a dialog with one on a scaled canvas of its own, as a change of language does:
    // the frame drawn after the click shows the new button where its scale puts it, and a tap there hits it.
    [Fact]
    public void AButtonOnACanvasMadeInAClickTakesTheNextTapWhereItIsDrawn()
    {
        Button? made = null;
        int clicks = 0;
        var open = Box("open", _canvas, 0, 0, 40, recorder: false).GameObject.AddComponent<Button>();
        open.OnClick.AddListener(() =>
        {
            var canvas = GameObject.Create<RectTransform>("dialogs").AddComponent<Canvas>();
            var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
            // The screen is 400 by 300, twice this in both directions, so the scale is 2 whatever
            // the match value.
            scaler.ReferenceResolution = new Vector2(200, 150);
            scaler.MatchWidthOrHeight = 0.5f;
            made = Box("close", canvas.Transform, 150, 100, 20, recorder: false).GameObject.AddComponent<Button>();
            made.OnClick.AddListener(() => clicks++);
        });
        Click(new Vector2(20, 20));

        // The listener ran in the last frame of Click and no frame has followed, so the new layout
        // must be right already. Position (150, 100) and size 20 become (300, 200) and 40.
        var drawn = ((RectTransform)made!.Transform).ScreenRect;
        Assert.Equal(new Vector2(300, 200), drawn.Min);
        Assert.Equal(new Vector2(40, 40), drawn.Size);
        Click(drawn.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerEntersDragsAndLeaves()
    {
        Box("a", _canvas, 0, 0, 100);
        Box("b", _canvas, 200, 0, 100);
        Frame(new Vector2(50, 50));
        Frame(new Vector2(50, 50), held: true);
        // Five units from the press is too little to start a drag; the 20 of the next frame is
        // enough.
        Frame(new Vector2(55, 50), held: true);
        Frame(new Vector2(70, 50), held: true);
        Frame(new Vector2(250, 50), held: true);
        Frame(new Vector2(250, 50));
        Frame(new Vector2(350, 250));
        // Drag amounts count from the previous frame, so the first is 70 - 55 = 15 and not 20. The
        // pressed box keeps receiving the drag and the release while the pointer is over the
        // other, and no click follows.
        Assert.Equal(
            ["a:enter", "a:down", "a:select", "a:begindrag", "a:drag 15", "a:exit", "b:enter", "a:drag 180", "a:up", "a:enddrag", "b:exit"],
            _log);
    }

    [Fact]
    public void PressingElsewhereDeselects()
    {
        Box("a", _canvas, 0, 0, 100);
        Click(new Vector2(10, 10));
        // Drops the events of the first click, so that only those of leaving and pressing
        // elsewhere are compared.
        _log.Clear();
        Click(new Vector2(300, 200));
        Assert.Equal(["a:exit", "a:deselect"], _log);
        Assert.Null(EventSystem.Current!.CurrentSelectedGameObject);
    }

    [Fact]
    public void APressReleasedWithinOneFrameStillClicks()
    {
        var button = Box("button", _canvas, 0, 0, 100, recorder: false).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button is pressed but no longer held, as when press and release both fall between
        // two frames.
        Frame(new Vector2(10, 10), pressed: true);
        Frame(new Vector2(10, 10));
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.Current!.IsPointerOverGameObject());
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndOthersStillRun()
    {
        var button = Box("button", _canvas, 0, 0, 100, recorder: false).GameObject.AddComponent<Button>();
        int clicks = 0;
        // The failing listener is added first, so the count below can rise only if its exception
        // does not stop the next one.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => clicks++);
        using var log = new MemoryLogSink();
        Click(new Vector2(10, 10));
        Assert.Equal(1, clicks);
        Assert.True(log.Contains(LogLevel.Error, "listener fault"));
    }
}
