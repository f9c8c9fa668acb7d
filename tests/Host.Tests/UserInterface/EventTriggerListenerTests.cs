/*
 * Checks the callbacks that EventListenerWaper registers on a UI object, from simulated pointer
 * input to the order in which they run. The constructor builds one button and parks the pointer
 * away from it. Each test registers listeners that mostly append to _log, plays frames through
 * UiScene and compares the log. Press and release come from the change of the held flag between
 * frames, so a tap needs a hover frame, a held frame and a released one. Some tests register or
 * remove listeners from Lua, so Dispose destroys that environment after each test.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class EventTriggerListenerTests : IDisposable
{
    /// <summary>
    /// The button covers 0 to 100 on both axes, so On is its centre and Off lies well outside it.
    /// </summary>
    static readonly Vector2 On = new(50, 50);
    static readonly Vector2 Off = new(300, 250);

    readonly UiScene _scene = new();
    readonly GameObject _button;
    readonly List<string> _log = [];

    public EventTriggerListenerTests()
    {
        var rect = UiScene.Rect("button", _scene.Root, 0, 0, 100, 100);
        rect.GameObject.AddComponent<Image>();
        _button = rect.GameObject;
        UiScene.Frame(Off);
    }

    public void Dispose() => LuaEnvSingleton.destroyEnv();

    void Record(string prefix)
    {
        EventListenerWaper.setOnDownListener(_button, _ => _log.Add(prefix + "down"));
        EventListenerWaper.setOnUpListener(_button, _ => _log.Add(prefix + "up"));
        EventListenerWaper.SetOnClickListener(_button, _ => _log.Add(prefix + "click"));
        // The frame number goes into the log so that a test can check when a long press fires, not
        // just how often.
        EventListenerWaper.SetOnPressedListener(_button, () => _log.Add(prefix + "press " + Time.FrameCount));
    }

    [Fact]
    public void AShortTapIsDownUpAndClickWithoutALongPress()
    {
        Record("");
        UiScene.Frame(On);
        // After the down frame only four held frames count, about 0.13 s, which is short of the
        // 0.3 s a long press needs.
        UiScene.Frames(5, On, held: true);
        UiScene.Frame(On);
        Assert.Equal(["down", "up", "click"], _log);
    }

    [Fact]
    public void AHoldPressesOnceAtThresholdThenEveryFifthFrameAndSwallowsItsClick()
    {
        Record("");
        UiScene.Frame(On);
        int pressedAt = Time.FrameCount + 1;
        UiScene.Frames(20, On, held: true);
        UiScene.Frame(On);
        // The first release logs no click because the hold had already fired presses. The short
        // tap that follows clicks again, so the swallowing ends with its own hold.
        UiScene.Frame(On);
        UiScene.Frames(2, On, held: true);
        UiScene.Frame(On);

        // Nine frames of 1/30 s reach 0.3 s (the down frame counts none of the hold).
        int first = pressedAt + 8;
        // A fourth press would come 15 frames after the first, which is past the end of the 20
        // held frames.
        Assert.Equal(["down", $"press {first}", $"press {first + 5}", $"press {first + 10}", "up", "down", "up", "click"], _log);
    }

    [Fact]
    public void LeavingTheElementStopsTheLongPressAndALateListenerCountsFromItsRegistration()
    {
        EventListenerWaper.SetOnExitListener(_button, _ => _log.Add("exit"));
        UiScene.Frame(On);
        UiScene.Frames(12, On, held: true);
        // The pointer has been down for 12 frames, longer than the threshold, yet eight more stay
        // silent and the ninth presses: the time is counted from the registration.
        EventListenerWaper.SetOnPressedListener(_button, () => _log.Add("press"));
        UiScene.Frames(8, On, held: true);
        Assert.Empty(_log);
        UiScene.Frames(1, On, held: true);
        Assert.Equal(["press"], _log);

        // Ten more held frames would bring two repeats over the button. Off it they bring only the
        // exit.
        UiScene.Frames(10, Off, held: true);
        UiScene.Frame(Off);
        Assert.Equal(["press", "exit"], _log);
    }

    [Fact]
    public void RemovingClicksDropsTheLastOrAllAndDoesNothingWithoutAListener()
    {
        var other = UiScene.Rect("other", _scene.Root, 200, 0, 50, 50).GameObject;
        EventListenerWaper.RemoveOnClickListener(other, false);
        // With only_get the lookup does not add a missing listener, so null proves that the
        // removal did not create one either.
        Assert.Null(EventTriggerListener.Get(other, only_get: true));

        EventListenerWaper.SetOnClickListener(_button, _ => _log.Add("first"));
        EventListenerWaper.SetOnClickListener(_button, _ => _log.Add("second"));
        LuaEnvSingleton.Instance.SetGlobal("button", _button);
        // Lua leaves out the second argument, which then acts as false: only the last callback,
        // "second", is dropped.
        LuaEnvSingleton.Instance.DoString("CS.EventListenerWaper.RemoveOnClickListener(button)");
        Tap();
        EventListenerWaper.RemoveOnClickListener(_button, true);
        // The list is already empty here, and removing the last entry must not throw.
        EventListenerWaper.RemoveOnClickListener(_button, false);
        Tap();
        Assert.Equal(["first"], _log);
    }

    [Fact]
    public void ACallbackAddedDuringDispatchRunsInTheSameDispatch()
    {
        EventListenerWaper.SetOnClickListener(_button, _ =>
        {
            _log.Add("outer");
            // The guard lets only the first run add a callback. That callback still runs within
            // the same click, so the dispatch sees the list grow while it goes through it.
            if (_log.Count == 1)
                EventListenerWaper.SetOnClickListener(_button, _ => _log.Add("added"));
        });
        Tap();
        Assert.Equal(["outer", "added"], _log);
    }

    [Fact]
    public void DragsReachTheirListsIncludingOnesThatLeaveTheElement()
    {
        EventListenerWaper.SetOnBeginDragListener(_button, _ => _log.Add("begin"));
        EventListenerWaper.setOnDragListener(_button, e => _log.Add("drag"));
        EventListenerWaper.SetOnEndDragListener(_button, e => _log.Add($"end {e.Position.X}"));
        // The drag ends at x = 250, far outside the button, and the two steps give one drag
        // callback each. The end still reaches the object where the drag began.
        UiScene.Drag(On, new Vector2(250, 50), steps: 2);
        Assert.Equal(["begin", "drag", "drag", "end 250"], _log);
    }

    /// <summary>
    /// A send target that handles only down and click; Got keeps the order in which they arrive.
    /// </summary>
    sealed class Taker : Behaviour, IPointerClickHandler, IPointerDownHandler
    {
        public readonly List<string> Got = [];

        public void OnPointerClick(PointerEventData eventData) => Got.Add("click");

        public void OnPointerDown(PointerEventData eventData) => Got.Add("down");
    }

    /// <summary>
    /// Without a Taker the target has no click handler, and then the button's own click callback is
    /// skipped too. Enter, down, up and exit run in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "enter", "down", "up", "click", "exit" })]
    [InlineData(false, new[] { "enter", "down", "up", "exit" })]
    public void WithASendTargetTheOwnPointerCallbacksAlwaysRunAndTheClickOnlyWhenTheTargetTakesIt(bool takes, string[] expected)
    {
        var target = new GameObject("target");
        var taker = takes ? target.AddComponent<Taker>() : null;
        Record("");
        EventListenerWaper.SetOnEnterListener(_button, _ => _log.Add("enter"));
        EventListenerWaper.SetOnExitListener(_button, _ => _log.Add("exit"));
        EventListenerWaper.SetSendEventTarget(_button, target);
        Tap();
        UiScene.Frame(Off);
        Assert.Equal(expected, _log);
        if (taker is not null)
            Assert.Equal(["down", "click"], taker.Got);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapThatWobblesPastTheDragThresholdStillClicksWhenNothingAboveTakesADrag(bool insideAnotherListener)
    {
        if (insideAnotherListener)
        {
            var panel = UiScene.Rect("panel", _scene.Root, 0, 0, 200, 200);
            // Keeping the world position leaves the button under the On point after it moves into
            // the panel.
            _button.Transform.SetParent(panel, worldPositionStays: true);
            EventListenerWaper.SetOnClickListener(panel.GameObject, _ => _log.Add("panel click"));
        }
        EventListenerWaper.SetOnClickListener(_button, _ => _log.Add("click"));
        // The pointer moves about 15.8 pixels and ends at (65, 55), still on the button. The
        // panel's own click callback must stay silent in the nested case.
        UiScene.Drag(On, On + new Vector2(15, 5), steps: 3);
        Assert.Equal(["click"], _log);
    }

    [Fact]
    public void ASizeChangeCallsTheRebuildListAndRemovingTheListenerDropsEverything()
    {
        int rebuilt = 0;
        EventListenerWaper.SetOnRectTransformRebuild(_button, () => rebuilt++);
        ((RectTransform)_button.Transform).SizeDelta = new Vector2(120, 100);
        // Two frames run but one call is expected, so a single size change is reported once and
        // not again on the next frame.
        UiScene.Frames(2);
        Assert.Equal(1, rebuilt);

        EventListenerWaper.SetOnClickListener(_button, _ => _log.Add("click"));
        // This removes the listener component itself and with it the click callback added just
        // before, so the lookup below finds nothing.
        EventListenerWaper.RemoveListener(_button);
        Tap();
        Assert.Empty(_log);
        Assert.Null(EventTriggerListener.Get(_button, only_get: true));
    }

    [Fact]
    public void LuaFunctionsRegisteredThroughTheBridgeAreCalledOncePerRegistration()
    {
        var env = LuaEnvSingleton.Instance;
        env.SetGlobal("button", _button);
        // Registering the same Lua function twice is not merged: one tap adds two entries to the
        // table.
        env.DoString("""
            clicks = {}
            local function f(e) clicks[#clicks + 1] = e.PointerId end
            CS.EventListenerWaper.SetOnClickListener(button, f)
            CS.EventListenerWaper.SetOnClickListener(button, f)
            """);
        Tap();
        Assert.Equal(2L, env.DoString("return #clicks")[0]);
        Assert.Equal(0L, env.DoString("return clicks[1]")[0]);
    }

    /// <summary>
    /// The pointer stays over the button after the release, so a tap alone logs no exit.
    /// </summary>
    static void Tap()
    {
        UiScene.Frame(On);
        UiScene.Frame(On, held: true);
        UiScene.Frame(On);
    }

    [Fact]
    public void ARowWithOnlyAClickListenerLeavesItsScrollViewDraggableAndStillClicks()
    {
        var view = UiScene.Rect("view", _scene.Root, 200, 0, 150, 200);
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Unrestricted movement does not pull the content back to its bounds, so the distance
        // dragged can be read afterwards.
        scroll.MovementType = ScrollRect.MovementKind.Unrestricted;
        var content = UiScene.Rect("content", view, 0, 0, 150, 600);
        scroll.Content = content;
        var row = UiScene.Rect("row", content, 0, 150, 150, 40);
        row.GameObject.AddComponent<Image>();
        EventListenerWaper.SetOnClickListener(row.GameObject, _ => _log.Add("row click"));

        // The drag starts on the row, which spans y 150 to 190, and moves up 60. The content must
        // follow, and the row must not count the release as a click.
        UiScene.Drag(new Vector2(270, 170), new Vector2(270, 230), steps: 4);
        Assert.InRange(content.AnchoredPosition.Y, 40, 70);
        Assert.Empty(_log);

        // Stopping the leftover motion keeps the row under the pointer: moved by 40 to 70, it
        // still covers y = 230.
        scroll.StopMovement();
        var at = new Vector2(270, 230);
        UiScene.Frame(at);
        UiScene.Frame(at, held: true);
        UiScene.Frame(at);
        Assert.Equal(["row click"], _log);
    }
}
