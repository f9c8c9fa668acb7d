/*
 * Checks Overlap2D on boxes and circles placed near each other. Shape builds a collider on a new
 * object, and the cases are chosen so that roll, corners and scale each decide the answer. The
 * world is reset before each test so that earlier shapes cannot be found.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class Overlap2DTests
{
    public Overlap2DTests() => World.Reset();

    /// <summary>
    /// Unscaled, the box has sides of 1 and the circle a radius of 0.5; a kind other than "circle"
    /// gives a box.
    /// </summary>
    static Collider2D Shape(string kind, Vector2 position, float rollDegrees = 0, float scale = 1)
    {
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(position, 0);
        go.Transform.EulerAngles = new Vector3(0, 0, rollDegrees);
        go.Transform.LocalScale = new Vector3(scale);
        return kind == "circle" ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// At x 1.1 two upright boxes reach only 0.5 + 0.5 = 1, but a box rolled by 45 degrees reaches
    /// 0.707 + 0.5 = 1.207. The circle at (0.9, 0.9) is 0.566 from the corner and misses, although
    /// its bounding square overlaps the box.
    /// </summary>
    [Theory]
    [InlineData("box", 0.9f, 0f, 0f, true)]
    [InlineData("box", 1.1f, 0f, 0f, false)]
    [InlineData("box", 1.1f, 0f, 45f, true)]
    [InlineData("box", 1.3f, 0.7f, 0f, false)]
    [InlineData("circle", 0.95f, 0f, 0f, true)]
    [InlineData("circle", 0.9f, 0.9f, 0f, false)]
    [InlineData("circle", 0.6f, 0.6f, 45f, true)]
    [InlineData("circle", 0.8f, 0.8f, 45f, false)]
    public void AUnitBoxMeetsAShapeNearIt(string kind, float x, float y, float boxRoll, bool expected)
    {
        var box = Shape("box", Vector2.Zero, boxRoll);
        var other = Shape(kind, new Vector2(x, y));

        Assert.Equal(expected, Overlap2D.Overlaps(box, other));
        // Swapping the arguments must not change the answer.
        Assert.Equal(expected, Overlap2D.Overlaps(other, box));
    }

    [Fact]
    public void CirclesGrowWithTheirScaleAndDisabledCollidersAreNotFound()
    {
        // Scale 3 makes the radius 1.5, so it reaches a circle of 0.5 up to a distance of 2; near
        // lies at 1.9. The result leaves out the queried circle itself.
        var big = Shape("circle", Vector2.Zero, scale: 3);
        var near = Shape("circle", new Vector2(1.9f, 0));
        var off = Shape("circle", new Vector2(0, 1));
        off.Enabled = false;

        Assert.Equal([near], Overlap2D.OverlapCollider(big));
    }
}
