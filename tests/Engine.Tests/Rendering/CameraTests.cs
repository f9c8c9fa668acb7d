/*
 * Checks how a camera converts points between world, screen and viewport space, and how its
 * viewport rectangle, layer mask and tag take effect. xUnit builds a new instance per test case,
 * so the constructor supplies a fresh world and an 800 by 600 screen before Make places a camera.
 * The expected pixel numbers rest on that screen size and on the lens values set in Make.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests()
    {
        World.Reset();
        Screen.UpdateSize(800, 600);
    }

    /// <summary>
    /// Both lens values are set whatever the mode, so one helper serves both projections.
    /// OrthographicSize is half the visible height: 5 shows 10 world units from bottom to top.
    /// </summary>
    static Camera Make(bool orthographic, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5;
        camera.FieldOfView = 60;
        return camera;
    }

    public static TheoryData<bool, Vector3> RoundTrips => new()
    {
        { true, new Vector3(0, 0, 0) },
        { true, new Vector3(3.5f, -2, 7) },
        { false, new Vector3(0, 0, 0) },
        { false, new Vector3(-4, 2.5f, 20) },
        { false, new Vector3(1, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreenAndBackReturnsThePoint(bool orthographic, Vector3 world)
    {
        // Moving and turning the camera makes the round trip depend on the whole view transform,
        // not only on scaling.
        var camera = Make(orthographic, new Vector3(0.5f, 1, -10), new Vector3(10, 20, 0));
        var screen = camera.WorldToScreenPoint(world);
        AssertNear(world, camera.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void OrthographicCameraMapsItsVisibleHeightToTheScreen()
    {
        var camera = Make(orthographic: true, new Vector3(0, 0, -10));
        AssertNear(new Vector3(400, 300, 10), camera.WorldToScreenPoint(Vector3.Zero));
        // With a half height of 5 and an aspect of 800/600, the visible top right corner is x =
        // 6.667, y = 5. The z of 10 is the depth from the camera at z = -10.
        AssertNear(new Vector3(800, 600, 10), camera.WorldToScreenPoint(new Vector3(5 * 800f / 600f, 5, 0)));
        AssertNear(new Vector3(0.5f, 0.5f, 10), camera.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void PerspectiveCameraLooksAlongItsForwardAxis()
    {
        var camera = Make(orthographic: false, new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        AssertNear(new Vector3(400, 300, 10), camera.WorldToScreenPoint(Vector3.Zero));
        var upper = camera.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.True(upper.Y > 300, $"a point further along +z shows above the centre of a camera looking down, got {upper}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenPointRayPassesThroughTheWorldPointShownThere(bool orthographic)
    {
        var camera = Make(orthographic, new Vector3(2, 3, -8), new Vector3(15, -10, 0));
        var target = new Vector3(1, -1, 4);
        var ray = camera.ScreenPointToRay(camera.WorldToScreenPoint(target));
        float along = Vector3.Dot(target - ray.Origin, ray.Direction);
        AssertNear(target, ray.GetPoint(along));
        Assert.True(along > 0);
        // The ray must start on the near plane, so the viewport depth of its origin equals
        // NearClipPlane. Both scalars are spread over three components to fit AssertNear.
        AssertNear(camera.NearClipPlane * Vector3.One, new Vector3(camera.WorldToViewportPoint(ray.Origin).Z));
    }

    [Fact]
    public void ViewportRectLimitsTheScreenArea()
    {
        var camera = Make(orthographic: true, new Vector3(0, 0, -10));
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(400, 0, 400, 600), camera.PixelRect);
        // The right half spans x 400 to 800, so the view centre lands on 400 + 200 = 600.
        AssertNear(new Vector3(600, 300, 10), camera.WorldToScreenPoint(Vector3.Zero));
    }

    [Fact]
    public void CullingMaskSelectsLayersAndMainIsTheTaggedCamera()
    {
        var camera = Make(orthographic: true, Vector3.Zero);
        camera.CullingMask = (1 << 0) | (1 << 5);
        Assert.True(camera.Draws(5));
        Assert.False(camera.Draws(3));
        World.Current.Step(0.01f);
        // The only camera is untagged here, so Main must give null rather than fall back to it.
        Assert.Null(Camera.Main);
        camera.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(camera, Camera.Main);
    }

    /// <summary>
    /// The tolerance grows with the expected length: (400, 300, 10) is about 500 long and may be
    /// off by 0.5, while vectors shorter than 1 keep 0.001.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()), $"expected {expected}, got {actual}");
}
