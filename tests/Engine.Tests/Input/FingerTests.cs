/*
 * Feeds input snapshots to Input and checks the touches it reports, both simulated ones and those
 * made from the mouse. The left button acts as one finger, while a right-button drag and the wheel
 * make two. Phases come from comparing a snapshot with the one before, so the order of Frame calls
 * is what drives a test. The constructor resets the world and the input, so no finger carries
 * over.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.InputDevices;

public sealed class FingerTests
{
    const float Dt = 0.1f;

    public FingerTests()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
    }

    /// <summary>
    /// A finger left out of the touches counts as lifted, so a call without arguments releases
    /// everything.
    /// </summary>
    static void Frame(TouchPoint[]? touches = null, Vector2 mouse = default, MouseButtons held = MouseButtons.None, float scroll = 0) =>
        Input.BeginFrame(new InputSnapshot { MousePosition = mouse, HeldButtons = held, Touches = touches ?? [], Scroll = new Vector2(0, scroll) }, Dt);

    /// <summary>
    /// Joins the touches as id:phase:position, in the order Input lists them, so one string checks
    /// the order too.
    /// </summary>
    static string Fingers() => string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}:{t.Position.X},{t.Position.Y}"));

    [Fact]
    public void SimulatedFingersGoThroughTheirPhasesByIdBesideTheMouse()
    {
        var seen = new List<string>();
        Frame([new(2, new(10, 10))]); seen.Add(Fingers());
        Frame([new(2, new(10, 10)), new(1, new(50, 50))]); seen.Add(Fingers());
        Frame([new(2, new(12, 10)), new(1, new(50, 50))], new(80, 80), MouseButtons.Left); seen.Add(Fingers());
        // Finger 2 is missing, so it ends at its last known place, 12,10. The mouse finger, id 0,
        // ends where the pointer is now. An ended finger is listed for one frame and then gone.
        Frame([new(1, new(55, 50))], new(90, 80)); seen.Add(Fingers());
        Frame(); seen.Add(Fingers());
        Frame(); seen.Add(Fingers());

        Assert.Equal(
        [
            "2:Began:10,10",
            "1:Began:50,50 2:Stationary:10,10",
            "0:Began:80,80 1:Stationary:50,50 2:Moved:12,10",
            "0:Ended:90,80 1:Moved:55,50 2:Ended:12,10",
            "1:Ended:55,50",
            "",
        ], seen);
        Assert.True(Input.TryGetTouchByFingerId(1, out _) is false);
    }

    [Fact]
    public void ARightButtonDragIsTwoFingersMovingTogether()
    {
        Frame(mouse: new(100, 100), held: MouseButtons.Right);
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Input.Touches.Select(t => t.Phase));
        float spread = Vector2.Distance(Input.Touches[0].Position, Input.Touches[1].Position);

        Frame(mouse: new(130, 90), held: MouseButtons.Right);
        Assert.All(Input.Touches, t => Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (t.Phase, t.DeltaPosition)));
        // The fingers keep their distance, so the drag reads as a pan and not as a pinch.
        Assert.Equal(spread, Vector2.Distance(Input.Touches[0].Position, Input.Touches[1].Position));

        Frame(mouse: new(130, 90));
        Assert.Equal([TouchPhase.Ended, TouchPhase.Ended], Input.Touches.Select(t => t.Phase));
    }

    [Fact]
    public void WheelNotchesSpreadTwoFingersAroundThePointerUntilTheWheelRests()
    {
        Frame(mouse: new(200, 150), scroll: 2);
        Assert.Equal(2, Input.TouchCount);
        float start = Vector2.Distance(Input.Touches[0].Position, Input.Touches[1].Position);

        // The two notches take effect one frame after the fingers begin, each widening the gap by
        // a factor of 1.1, so 1.21 in total. The centre stays at 200,150 although the pointer has
        // moved.
        Frame(mouse: new(260, 150));
        float spread = Vector2.Distance(Input.Touches[0].Position, Input.Touches[1].Position);
        Assert.Equal(start * 1.1f * 1.1f, spread, 0.01f);
        Assert.Equal(new Vector2(200, 150), (Input.Touches[0].Position + Input.Touches[1].Position) / 2);

        Frame(mouse: new(260, 150), scroll: -1);
        Assert.Equal(spread / 1.1f, Vector2.Distance(Input.Touches[0].Position, Input.Touches[1].Position), 0.01f);

        // A frame with no notch left to apply ends both fingers.
        Frame(mouse: new(260, 150));
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Frame(mouse: new(260, 150));
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void EachFingerIsOverTheUserInterfaceOnItsOwnAndNoDesktopGestureStartsThere()
    {
        var events = new GameObject("events").AddComponent<EventSystem>();
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>().Transform;
        var go = GameObject.Create<RectTransform>("panel");
        go.Transform.SetParent(canvas, worldPositionStays: false);
        var rect = (RectTransform)go.Transform;
        // Anchors and pivot at zero put the panel in the bottom left corner, covering 0 to 100 on
        // both axes.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>();

        Frame([new(1, new(50, 50)), new(2, new(300, 200))], mouse: new(50, 50), scroll: 1);
        Assert.True(events.IsPointerOverGameObject(1));
        Assert.False(events.IsPointerOverGameObject(2));
        // Id 7 belongs to no finger, so the answer is false. Id -1 asks about the mouse, which is
        // over the panel.
        Assert.False(events.IsPointerOverGameObject(7));
        Assert.True(events.IsPointerOverGameObject(-1));
        // The wheel also turned in this frame, but over the panel, so it added no fingers of its
        // own.
        Assert.Equal([1, 2], Input.Touches.Select(t => t.FingerId));
    }
}
