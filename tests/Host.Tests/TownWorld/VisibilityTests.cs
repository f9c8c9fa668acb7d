/*
 * Checks how CameraViewCheck sets gameObjectView for a box in front of, beside or behind an
 * orthographic camera. The constructor rebuilds the camera for each case; Box adds the component,
 * and one world step updates the flag.
 */
using System.Numerics;
using Engine;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class VisibilityTests
{
    public VisibilityTests()
    {
        World.Reset();
        Input.Reset();
        // A square view 10 units across, looking along +z from z = -10.
        Screen.UpdateSize(400, 400);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
    }

    static CameraViewCheck Box(Vector3 at)
    {
        var go = new GameObject("box");
        go.Transform.Position = at;
        return go.AddComponent<CameraViewCheck>();
    }

    /// <summary>
    /// A box reaches 0.5 from its position: at 5.5 a corner lies exactly on the edge at 5 and
    /// counts as seen, at 5.51 none does. At z = -10 half the corners are still ahead of the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(-6f, 0f, 0f, false)]
    [InlineData(5.5f, 0f, 0f, true)]
    [InlineData(5.51f, 0f, 0f, false)]
    [InlineData(0f, -5.5f, 0f, true)]
    [InlineData(4f, 4f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(0f, 0f, -10f, true)]
    public void ABoxIsSeenWhenACornerIsInTheViewAndNotAllAreBehind(float x, float y, float z, bool seen)
    {
        var check = Box(new Vector3(x, y, z));
        // The flag starts out true, so an unseen box turns false only with the first step.
        Assert.True(check.gameObjectView);
        World.Current.Step(0.1f);
        Assert.Equal(seen, check.gameObjectView);
    }

    [Fact]
    public void ABoxLargerThanTheViewWithEveryCornerOutsideIsNotSeen()
    {
        var check = Box(Vector3.Zero);
        // The corners now lie 15 units out on both axes, so none is in view although the box
        // covers it.
        check._targetSize_width = check._targetSize_height = 30;
        World.Current.Step(0.1f);
        Assert.False(check.gameObjectView);
    }
}
