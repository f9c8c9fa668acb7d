/*
 * Checks how Input turns one snapshot per frame into buttons, keys, axes and touches. Each test
 * feeds snapshots through Input.BeginFrame, mostly by way of Frame, and then asks Input what the
 * game would see. Down, up, movement and smoothing depend on the frames before, so the order of
 * the calls is part of each test.
 */
using System.Numerics;

namespace Engine.Tests.InputDevices;

public sealed class InputTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// Input is static, so state left by the test before would otherwise count as this test's
    /// previous frame.
    /// </summary>
    public InputTests() => Input.Reset();

    /// <summary>
    /// Held is what is down when the frame is taken, pressed is what went down since the last one.
    /// What is left out counts as not held, so a release is a call without the button or key.
    /// </summary>
    static void Frame(Vector2 mouse, MouseButtons held = MouseButtons.None, MouseButtons pressed = MouseButtons.None, KeyCode[]? keys = null, KeyCode[]? pressedKeys = null, float scroll = 0) =>
        Input.BeginFrame(new InputSnapshot
        {
            MousePosition = mouse,
            HeldButtons = held,
            PressedButtons = pressed,
            HeldKeys = new HashSet<KeyCode>(keys ?? []),
            PressedKeys = new HashSet<KeyCode>(pressedKeys ?? []),
            Scroll = new Vector2(0, scroll),
        }, Dt);

    [Fact]
    public void TheLeftButtonIsTouchZeroThroughItsPhases()
    {
        var phases = new List<string>();
        void Record()
        {
            phases.Add(Input.TouchCount == 0 ? "none" : $"{Input.GetTouch(0).Phase} {Input.GetTouch(0).DeltaPosition.X}");
        }

        Frame(new(10, 10)); Record();
        Frame(new(10, 10), MouseButtons.Left); Record();
        Frame(new(10, 10), MouseButtons.Left); Record();
        Frame(new(14, 10), MouseButtons.Left); Record();
        Frame(new(15, 10)); Record();
        Frame(new(15, 10)); Record();

        // The movement is the difference to the frame before: 14 - 10 = 4, then 15 - 14 = 1. The
        // frame of the release still reports a touch, and the one after it has none.
        Assert.Equal(["none", "Began 0", "Stationary 0", "Moved 4", "Ended 1", "none"], phases);
    }

    [Fact]
    public void ACancelEndsEveryFingerAndOneStillHeldCountsAgainOnlyAfterItIsLifted()
    {
        var phases = new List<string>();
        void Step(bool cancel, params TouchPoint[] fingers)
        {
            // The left button stays held in all five steps, which makes finger 0 beside the
            // fingers passed in.
            Input.BeginFrame(new InputSnapshot { MousePosition = new(3, 3), HeldButtons = MouseButtons.Left, Touches = fingers, CancelTouches = cancel }, Dt);
            phases.Add(string.Join(" ", Input.Touches.Select(t => $"{t.FingerId}:{t.Phase}")));
        }

        Step(false, new TouchPoint(5, new(1, 1)), new TouchPoint(6, new(2, 2)));
        Step(true, new TouchPoint(5, new(1, 1)));
        Step(false, new TouchPoint(5, new(1, 4)));
        Step(false);
        Step(false, new TouchPoint(5, new(1, 1)));

        // Finger 6 is reported as canceled though the second snapshot no longer has it. Finger 5
        // stays silent while held, is lifted in the fourth step and begins anew in the fifth. The
        // mouse is never lifted, so finger 0 does not come back.
        Assert.Equal(["0:Began 5:Began 6:Began", "0:Canceled 5:Canceled 6:Canceled", "", "", "5:Began"], phases);
    }

    [Fact]
    public void APressReleasedWithinOneFrameIsHeldForThatFrameAndReleasedInTheNext()
    {
        // Pressed but not held: the button and key went down and up again between two snapshots.
        Frame(new(5, 5), pressed: MouseButtons.Left, pressedKeys: [KeyCode.Space]);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        Frame(new(5, 5));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyUp("space"));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void KeysAreHeldDownAndUpByCodeAndName()
    {
        // Only held keys are given, so the key down follows from the key not being held in the
        // frame before.
        Frame(default, keys: [KeyCode.A, KeyCode.LeftShift]);
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKey("left shift"));
        Frame(default, keys: [KeyCode.A]);
        Assert.False(Input.GetKeyDown("a"));
        Assert.True(Input.GetKey("a"));
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift));
        Assert.True(Input.AnyKey);
        Assert.Throws<ArgumentException>(() => Input.GetKey("no such key"));
    }

    [Fact]
    public void KeyAxesAreSmoothedWhileRawAxesJump()
    {
        Frame(default, keys: [KeyCode.D]);
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        // One frame of 0.1 s moves the axis by 0.3, which is 3 per second.
        Assert.Equal(0.3f, Input.GetAxis("Horizontal"), 0.001f);
        for (int i = 0; i < 5; i++)
            Frame(default, keys: [KeyCode.RightArrow]);
        // Five more frames would give 1.8, so the axis stops at 1. The arrow key carries on what D
        // began.
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        Frame(default, keys: [KeyCode.A]);
        // The opposite key drops the axis to 0 before it moves: without that, 1 - 0.3 would leave
        // 0.7.
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 0.001f);
        Frame(default);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 0.001f);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void MouseAxesButtonsAndWheelFollowTheMouse()
    {
        // Gives the mouse a position to move from.
        Frame(new(100, 100));
        Frame(new(130, 90), held: MouseButtons.Left, scroll: 2);
        // Mouse axes are a tenth of the movement: 30 gives 3, -10 gives -1 and a wheel step of 2
        // gives 0.2. MouseScrollDelta keeps the unscaled 2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 0.001f);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 0.001f);
        Assert.Equal(0.2f, Input.GetAxis("Mouse ScrollWheel"), 0.001f);
        Assert.Equal(new Vector2(0, 2), Input.MouseScrollDelta);
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButton("Fire1"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
    }
}
