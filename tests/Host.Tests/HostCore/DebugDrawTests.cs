/*
 * Checks the DebugDraw helpers by their results and by the traces they leave: ray casts return
 * hits and may add a line to DebugView, arrow heads add four, and DebugLogTime writes to the log.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class DebugDrawTests
{
    public DebugDrawTests()
    {
        World.Reset();
        // Expires lines left by earlier tests, since the tests count all the lines in DebugView.
        DebugView.Expire(double.MaxValue);
    }

    [Fact]
    public void RayCastsReturnTheHitAndDrawTheRayOnlyWhenAsked()
    {
        var box2D = new GameObject("box2d");
        box2D.Transform.Position = new Vector3(3, 0, 0);
        box2D.AddComponent<BoxCollider2D>();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(4, 1, 0);
        box.AddComponent<BoxCollider>();

        var hit2D = DebugDraw.RayCast(Vector2.Zero, Vector2.UnitX, 10, Physics2D.AllLayers, Color.Red, drawGizmo: true);
        var hit3D = DebugDraw.Raycast3D(new Vector3(0, 1, 0), Vector2.UnitX, 10, Physics.AllLayers, Color.Red, drawGizmo: false);
        var miss = DebugDraw.Raycast3D(new Vector3(0, 1, 0), Vector2.UnitX, 2, Physics.AllLayers, Color.Red, drawGizmo: false);

        // The boxes are one unit wide, so the near faces are half a unit before the centres: 3 -
        // 0.5 = 2.5 and 4 - 0.5 = 3.5. The 2 unit ray therefore falls short.
        Assert.Equal(("box2d", 2.5f), (hit2D.Collider!.Name, hit2D.Distance));
        Assert.Equal(("box", 3.5f), (hit3D.Collider!.Name, hit3D.Distance));
        Assert.Null(miss.Collider);
        var line = Assert.Single(DebugView.Lines);
        // The line covers the full ray length of 10 and does not stop at the hit.
        Assert.Equal((Vector3.Zero, new Vector3(10, 0, 0), Color.Red), (line.From, line.To, line.Color));
    }

    [Fact]
    public void ArrowEndDrawsFourStrokesAtTheHeadAngleBehindTheDirection()
    {
        var end = new Vector3(1, 2, 3);
        // Not of unit length, so a stroke scaled by the raw direction would miss the expected 0.5.
        var direction = new Vector3(1, 1, 0);
        DebugDraw.DrawArrowEnd(false, end, direction, Color.Green, 0.5f, 30f);

        var lines = DebugView.Lines;
        Assert.Equal(4, lines.Length);
        var back = -Vector3.Normalize(direction);
        foreach (var line in lines)
        {
            var stroke = line.To - line.From;
            Assert.Equal(end, line.From);
            Assert.Equal(0.5f, stroke.Length(), 4);
            // Rounding can push the dot product slightly past 1, where Acos gives NaN; the clamp
            // prevents that.
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(stroke), back), -1, 1)) * 180 / MathF.PI;
            Assert.Equal(30f, degrees, 2);
        }
        Assert.Equal(4, lines.Select(l => l.To).Distinct().Count());
    }

    [Fact]
    public void DebugLogTimeWritesSecondsSinceStartThenTheMessage()
    {
        using var log = new MemoryLogSink();
        World.Current.Step(2, 0.25f);
        DebugDraw.DebugLogTime("loaded {0}");
        // Two steps of 0.25 make 0.5 seconds, and the braces stay as written because the message
        // is not used as a format.
        Assert.True(log.Contains(LogLevel.Info, "0.5 loaded {0}"));
    }
}
