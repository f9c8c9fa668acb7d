/*
 * Checks the arc that ParabolaObj writes into a LineRenderer, comparing its first, last and
 * highest points with worked values.
 */
using System.Numerics;
using Engine;
using Wraper;

namespace Host.Tests.UserInterface;

[Collection("World")]
public sealed class ParabolaObjTests
{
    [Fact]
    public void TheDefaultArcHas25PointsOverALifeOf25AndEndsNearItsTarget()
    {
        World.Reset();
        var go = new GameObject("arc");
        var line = go.AddComponent<LineRenderer>();
        var arc = go.AddComponent<ParabolaObj>();
        Assert.Equal(25, arc.lifeTime);
        Assert.Equal(25, line.PositionCount);

        arc.DrawParabolaObj(new Vector3(0, 0, 0), new Vector3(50, 10, 5));
        Assert.Equal(25, line.PositionCount);
        var first = line.GetPosition(0);
        // Point 0 is already one step along: 50 / 25 = 2, so point 24 lands on the target's X.
        Assert.Equal(2, first.X, 4);
        Assert.Equal(0.4f + 25 * 17.5f - 35, first.Y, 2);
        var last = line.GetPosition(24);
        Assert.Equal(50, last.X, 3);
        // X and Z meet the target, but height is off by half a lifetime of gravity.
        Assert.Equal(10 + arc.gravity * arc.dTime * arc.lifeTime / 2, last.Y, 2);
        Assert.Equal(5, last.Z, 3);
        var peak = Enumerable.Range(0, 25).Select(i => line.GetPosition(i).Y).Max();
        Assert.True(peak > 2000, $"the arc rises first, to {peak}");
    }
}
