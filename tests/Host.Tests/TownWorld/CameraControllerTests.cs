/*
 * Drives the touch, mouse and follow cameras through simulated frames and checks where the main
 * camera ends up. The constructor resets the static world and input, fixes the screen at 400 by
 * 300 pixels and places an orthographic camera of size 5 at z -10. Frame then feeds one input
 * snapshot and steps the world, so a gesture is a sequence of Frame calls and a call without
 * fingers lifts those that were down. Tests read the result from the camera's position and
 * orthographic size, and some go through Lua to cover the same calls from a script.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using XCamera;

namespace Host.Tests.TownWorld;

/// <summary>
/// World, Input and Screen are static, and xUnit runs the tests of one collection one after
/// another, so no other test of the collection changes them midway.
/// </summary>
[Collection("World")]
public sealed class CameraControllerTests
{
    const float Dt = 0.1f;
    readonly Camera _camera;
    readonly CameraController _controller;

    /// <summary>
    /// The resets come first so that nothing from an earlier test survives. The closing empty frame
    /// means that a test starts after the world has stepped once with no finger down.
    /// </summary>
    public CameraControllerTests()
    {
        World.Reset();
        Input.Reset();
        Screen.UpdateSize(400, 300);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        _camera = go.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 5;
        _controller = CameraController.Instance;
        Frame();
    }

    static void Frame(params TouchPoint[] fingers) => Frame(new InputSnapshot { Touches = fingers });

    /// <summary>
    /// The input has to be in place before the step, because the components read it while the world
    /// steps.
    /// </summary>
    static void Frame(InputSnapshot snapshot)
    {
        Input.BeginFrame(snapshot, Dt);
        World.Current.Step(Dt);
    }

    static TouchPoint F(int id, float x, float y) => new(id, new Vector2(x, y));

    Vector3 At => _camera.Transform.Position;

    /// <summary>
    /// The limit runs linearly from 5 at size 15 to the size of miniMini at size 1. Size 8 lies
    /// halfway, (15 - 8) / 14 = 0.5, so with -10 the limit is 5 + 0.5 * 5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(15f, -5f, 5f)]
    [InlineData(15f, -10f, 5f)]
    [InlineData(1f, -10f, 10f)]
    [InlineData(8f, -10f, 7.5f)]
    [InlineData(1f, -5f, 5f)]
    public void TheBoundsFollowTheZoomFromTheLargestToTheSmallestSize(float size, float miniMini, float limit)
    {
        _controller.ZoomMiniMiniPos = new Vector2(miniMini, miniMini);
        _controller.SetOrthographicSize(size);
        // Both axes overshoot in opposite directions, so one call checks an upper and a lower
        // bound. The z value passes through unclamped.
        _controller.SetPos(new Vector3(50, -50, -10));
        Assert.Equal(new Vector3(limit, -limit, -10), At);
        _controller.SetPos(new Vector3(-50, 50, -3));
        Assert.Equal(new Vector3(-limit, limit, -3), At);
        _controller.SetPos(new Vector3(0.5f, 0.25f, 0));
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), At);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("0/0")]
    public void ASizeNoCameraCanShowIsIgnoredWithoutAnErrorInTheScript(string size)
    {
        try
        {
            // DoString would throw if the setter raised an error, so reaching the assertion shows
            // that the script went on. In Lua 0/0 is NaN, which no ordinary comparison such as
            // size <= 0 catches.
            LuaEnvSingleton.Instance.DoString($"CS.CameraController.Instance:SetOrthographicSize({size})");
        }
        finally
        {
            LuaEnvSingleton.destroyEnv();
        }
        Assert.Equal(5, _camera.OrthographicSize);
    }

    [Fact]
    public void DraggingAFingerRightMovesTheCameraLeftByTheSameWorldDistance()
    {
        // 300 pixels show 10 world units: 30 pixels are one unit.
        Frame(F(1, 200, 150));
        Frame(F(1, 230, 150));
        Assert.Equal(-1f, At.X, 4);
        // The finger goes down by 30 pixels and the camera goes up by one unit, so the picture
        // stays under the finger on this axis too.
        Frame(F(1, 230, 120));
        Assert.Equal(1f, At.Y, 4);
        Assert.Equal(5f, _camera.OrthographicSize);
        Assert.Equal(0f, _controller.getDelataSqrtLen());
    }

    [Fact]
    public void TwoFingersSpreadingToTwiceTheirDistanceHalveTheSizeWithinTheZoomRange()
    {
        // The gap grows from 100 to 200 pixels, so the size becomes 5 * 100 / 200 = 2.5. The
        // midpoint stays at x 200, so the camera must not move.
        Frame(F(1, 150, 150), F(2, 250, 150));
        Frame(F(1, 100, 150), F(2, 300, 150));
        Assert.Equal(2.5f, _camera.OrthographicSize, 4);
        Assert.Equal(Vector3.Zero with { Z = -10 }, At);
        // Closing the gap from 200 to 20 pixels asks for 2.5 * 200 / 20 = 25, which is beyond the
        // range, and the next frame asks for still more.
        Frame(F(1, 190, 150), F(2, 210, 150));
        Frame(F(1, 199, 150), F(2, 201, 150));
        Assert.Equal(_controller.ZoomMaximum, _camera.OrthographicSize);
    }

    [Fact]
    public void LiftingTheLastFingerZoomedFarOutEasesBackToWhereTheGestureBegan()
    {
        _controller.SetOrthographicSize(12);
        _controller.SetPos(new Vector3(1, 1, -10));
        Frame(F(1, 200, 150));
        // At size 12 a pixel is 24 / 300 = 0.08 units, so 36 pixels move the camera clearly away
        // from x 1.
        Frame(F(1, 236, 150));
        Assert.NotEqual(1f, At.X);
        // The frame the finger lifts in is the first of the ten that one second takes.
        for (int i = 0; i < 9; i++)
        {
            Frame();
            Assert.True(_camera.OrthographicSize > 5.001f, $"frame {i}: {_camera.OrthographicSize}");
            // The position is already restored in the first frame after the lift; only the size
            // takes the full second to ease from 12 to 5.
            Assert.Equal(new Vector3(1, 1, -10), At);
        }
        Frame();
        Assert.Equal(5f, _camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(1, 1, -10), At);
    }

    [Fact]
    public void ATouchDuringTheSnapBackStopsItAndLiftingBelowTheThresholdStartsNone()
    {
        _controller.SetOrthographicSize(12);
        Frame(F(1, 200, 150));
        Frame();
        Frame();
        float during = _camera.OrthographicSize;
        Assert.InRange(during, 5.1f, 11.9f);
        // A resting finger is enough to freeze the size where the easing had brought it.
        Frame(F(2, 100, 100));
        Frame(F(2, 100, 100));
        Frame(F(2, 100, 100));
        Assert.Equal(during, _camera.OrthographicSize);
        Frame();

        // Lifting at size 12 started the return to 5, but lifting at size 9 must leave the size
        // alone, so the threshold lies between them.
        _controller.SetOrthographicSize(9);
        Frame(F(3, 100, 100));
        Frame();
        Frame();
        Assert.Equal(9f, _camera.OrthographicSize);
    }

    [Fact]
    public void ATouchThatStartsOverTheUserInterfaceNeitherPansNorZooms()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = GameObject.Create<RectTransform>("canvas").AddComponent<Canvas>().Transform;
        var panel = GameObject.Create<RectTransform>("panel");
        panel.Transform.SetParent(canvas, worldPositionStays: false);
        var rect = (RectTransform)panel.Transform;
        // Zero anchors and pivot put the panel's corner on the canvas corner, so it covers pixels
        // 0 to 100 on both axes.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>();

        Frame(F(1, 50, 50), F(2, 90, 50));
        // Both fingers have now left the panel and their gap grows from 40 to 140 and then 210
        // pixels. The gesture stays ignored because the place where a touch began decides.
        Frame(F(1, 150, 80), F(2, 290, 80));
        Frame(F(1, 180, 80), F(2, 390, 80));
        Assert.Equal((new Vector3(0, 0, -10), 5f), (At, _camera.OrthographicSize));
    }

    [Fact]
    public void AnOutOfRangeSizeStaysUntilTheNextFrameUnderTouchControl()
    {
        // The setter stores 30 unclamped; the limit of 15 is applied by the per-frame update, and
        // only while isController is true.
        _controller.SetOrthographicSize(30);
        Assert.Equal(30f, _camera.OrthographicSize);
        _controller.isController = false;
        Frame();
        Assert.Equal(30f, _camera.OrthographicSize);
        _controller.isController = true;
        Frame();
        Assert.Equal(15f, _camera.OrthographicSize);
    }

    [Fact]
    public void OnTheDesktopTheWheelZoomsAndARightDragPans()
    {
        var pointer = new Vector2(200, 150);
        // One wheel step divides the size by 1.1. The pointer rests on the screen centre, and the
        // two frames without scroll must not zoom further.
        Frame(new InputSnapshot { MousePosition = pointer, Scroll = new Vector2(0, 1) });
        Frame(new InputSnapshot { MousePosition = pointer });
        Frame(new InputSnapshot { MousePosition = pointer });
        Assert.Equal(5f / 1.1f, _camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(0, 0, -10), At);

        // The visible height is twice the size and fills 300 pixels, so after the zoom a pixel is
        // about 0.0303 units and the 30-pixel drag about 0.91.
        float unitsPerPixel = 2 * _camera.OrthographicSize / 300;
        Frame(new InputSnapshot { MousePosition = pointer, HeldButtons = MouseButtons.Right });
        Frame(new InputSnapshot { MousePosition = pointer + new Vector2(0, 30), HeldButtons = MouseButtons.Right });
        Assert.Equal(-30 * unitsPerPixel, At.Y, 4);
    }

    [Fact]
    public void TheFollowCameraHoldsItsRectangleAndKeepsItsOffset()
    {
        _controller.isCamp = false;
        var target = new GameObject("hero").Transform;
        target.Position = new Vector3(7, 2, 9);
        CameraWaper.SetFollowTargetAndOffset(target, new Vector3(1, 10, -1));
        // Target plus offset would be (8, 12, 8). The rectangle in force at the start holds x and
        // z at 0, while the height is not clamped.
        Assert.Equal(new Vector3(0, 12, 0), At);

        CameraWaper.SetCameraClamp(-20, 20, 20, -20);
        CameraWaper.SetFollowTarget(target);
        Assert.Equal(new Vector3(1, 10, -1), CameraWaper.GetFollowOffset());
        Assert.Equal(new Vector3(8, 12, 8), At);
        target.Position = new Vector3(-7, 0, 9);
        // The camera approaches a moved target gradually, so 30 frames, or three seconds, pass
        // before it is compared with (-7, 0, 9) + (1, 10, -1) to two decimals.
        for (int i = 0; i < 30; i++)
            Frame();
        Assert.Equal(0, Vector3.Distance(new Vector3(-6, 10, 8), At), 2);
        CameraWaper.RemoveTarget();
        target.Position = Vector3.Zero;
        Frame();
        Assert.Equal(0, Vector3.Distance(new Vector3(-6, 10, 8), At), 2);
        Assert.Same(_camera.GameObject, CameraFollow.Instance.GameObject);
    }

    [Fact]
    public void FollowingATargetFromLuaMovesTheMainCamera()
    {
        var hero = new GameObject("hero").Transform;
        hero.Position = new Vector3(2, 0, 3);
        var env = LuaEnvSingleton.Instance;
        try
        {
            env.SetGlobal("hero", hero);
            // The clamp is set first because setting the target places the camera at once: (2, 0,
            // 3) + (0, 4, -1) is expected before any frame has run.
            env.DoString("""
                CS.CameraWaper.SetCameraClamp(-4, 4, 4, -4)
                CS.CameraWaper.SetFollowTargetAndOffset(hero, CS.Vector3(0, 4, -1))
                """);
            Assert.Equal(new Vector3(2, 4, 2), At);
            hero.Position = new Vector3(3, 0, 1);
            for (int i = 0; i < 30; i++)
                Frame();
            Assert.Equal(0, Vector3.Distance(new Vector3(3, 4, 0), At), 2);
            Assert.Equal(-1.0, (double)env.DoString("return CS.CameraWaper.GetFollowOffset().Z")[0]!);
            Assert.Equal(true, env.DoString("return CS.CameraFollow.Instance.camera == CS.Camera.Main")[0]);
        }
        finally
        {
            LuaEnvSingleton.destroyEnv();
        }
    }

    [Fact]
    public void TheMirrorFlipsThePictureLeftToRight()
    {
        // The view is 13.33 units wide, so x 2 appears at 0.5 + 2 / 13.33 = 0.65 and, once
        // mirrored, at 0.35.
        var right = _camera.WorldToViewportPoint(new Vector3(2, 0, 0));
        CameraWaper.Mirror(_camera);
        Frame();
        var mirrored = _camera.WorldToViewportPoint(new Vector3(2, 0, 0));
        Assert.Equal(1 - right.X, mirrored.X, 4);
        Assert.Equal(right.Y, mirrored.Y, 4);
    }
}
