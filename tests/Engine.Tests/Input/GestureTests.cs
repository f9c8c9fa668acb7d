/*
 * Drives the gesture layer with simulated touches and checks pinch and drag values, taps and
 * selection. The constructor sets up an orthographic main camera, which turns screen positions
 * into world ones. Frame passes the touches to Input and then steps the world, in that order, so
 * components see the new touches in the same frame. A tap therefore takes at least two calls, one
 * to press and one to release.
 */
using System.Numerics;
using Engine.Gestures;

namespace Engine.Tests.InputDevices;

public sealed class GestureTests
{
    const float Dt = 0.05f;
    readonly Camera _camera;

    public GestureTests()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        _camera = go.AddComponent<Camera>();
        // A size of 3 makes the view 6 units high, so on a 300-pixel screen one unit is 50 pixels.
        _camera.Orthographic = true;
        _camera.OrthographicSize = 3;
    }

    static void Frame(params TouchPoint[] touches) => Frame(touches, default, 0);

    static void Frame(TouchPoint[] touches, Vector2 mouse, float scroll)
    {
        Input.BeginFrame(new InputSnapshot { Touches = touches, MousePosition = mouse, Scroll = new Vector2(0, scroll) }, Dt);
        World.Current.Step(Dt);
    }

    [Fact]
    public void TwoFingersSpreadingGiveThePinchRatioAndTheirAverageMovement()
    {
        Frame(new(1, new(100, 150)), new(2, new(300, 150)));
        Assert.Equal(1f, Gesture.GetPinchRatio(Fingers.GetFingers()));

        Frame(new(1, new(60, 160)), new(2, new(360, 160)));
        var fingers = Fingers.GetFingers();
        // The ratio is the old distance over the new one, 200 to 300 pixels, so spreading gives a
        // value below 1. In the first frame, or with one finger, there is nothing to compare and
        // it is 1.
        Assert.Equal(200f / 300f, Gesture.GetPinchRatio(fingers), 0.0001f);
        // The fingers moved by (-40, 10) and (60, 10), which averages to (10, 10).
        Assert.Equal(new Vector2(10, 10), Gesture.GetScreenDelta(fingers));
        // 300 pixels of screen height are 6 world units.
        var world = Gesture.GetWorldDelta(fingers, 1);
        Assert.Equal(0.2f, world.X, 0.0001f);
        Assert.Equal(0.2f, world.Y, 0.0001f);
        Assert.Equal(1f, Gesture.GetPinchRatio(fingers.Take(1).ToList()));
    }

    /// <summary>
    /// The second case moves too far, 30 pixels. The third does not move but is held for 8 frames
    /// of 0.05 s, 0.4 s in all, which is too long.
    /// </summary>
    [Theory]
    [InlineData(2, 5f, true)]
    [InlineData(2, 30f, false)]
    [InlineData(8, 0f, false)]
    public void AShortTouchThatBarelyMovesIsATap(int frames, float movement, bool taps)
    {
        var tap = new GameObject("tap").AddComponent<FingerTap>();
        var seen = new List<Vector2>();
        tap.OnTap.AddListener(f => seen.Add(f.ScreenPosition));
        for (int i = 0; i < frames; i++)
            Frame(new TouchPoint(1, new Vector2(100 + movement * i / Math.Max(1, frames - 1), 100)));
        Frame();
        Assert.Equal(taps, seen.Count == 1);
    }

    [Fact]
    public void WheelAndRightDragFingersNeverTap()
    {
        var tap = new GameObject("tap").AddComponent<FingerTap>();
        int count = 0;
        tap.OnTap.AddListener(_ => count++);
        // One notch makes two fingers that begin, spread and end over these three frames, a short
        // touch that would otherwise pass for a tap.
        Frame([], new(200, 150), 1);
        Frame([], new(200, 150), 0);
        Frame([], new(200, 150), 0);
        Assert.Equal(0, count);
    }

    sealed class Reaction : FingerSelectableBehaviour
    {
        public List<string> Log = [];
        protected override void OnSelect(Finger? finger) => Log.Add($"select {finger?.Id}");
        protected override void OnDeselect() => Log.Add("deselect");
    }

    [Fact]
    public void ATapSelectsTheTappedObjectAndATapElsewhereDeselectsIt()
    {
        new GameObject("selector").AddComponent<FingerSelector>();
        var box = new GameObject("box");
        box.AddComponent<BoxCollider>();
        var reaction = box.AddComponent<Reaction>();
        var centre = new Vector2(200, 150);

        Frame(new TouchPoint(3, centre));
        Frame();
        Assert.True(reaction.Selectable.IsSelected);
        // Pixel 10,10 lies at about (-3.8, -2.8) in the world, well away from the box at the
        // origin, so this tap hits nothing and clears the selection.
        Frame(new TouchPoint(3, new Vector2(10, 10)));
        Frame();
        Assert.False(reaction.Selectable.IsSelected);
        Assert.Equal(["select 3", "deselect"], reaction.Log);
    }
}
