using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>Draws a ballistic arc between two points as a line of <see cref="maxCount"/> points, one time step apart.</summary>
public class ParabolaObj : Behaviour
{
    /// <summary>Where the last arc starts.</summary>
    public Vector3 startPos;
    /// <summary>Where the last arc ends.</summary>
    public Vector3 endPos;
    /// <summary>The arc's flight time: <see cref="dTime"/> × <see cref="maxCount"/>.</summary>
    public float lifeTime = 1;
    /// <summary>The starting velocity that carries the arc from start to end.</summary>
    public Vector3 speed;
    /// <summary>The downward pull along y.</summary>
    public float gravity = -35;
    /// <summary>The pull at the last step.</summary>
    public float cur_gravity;
    /// <summary>The time of the last step.</summary>
    public float currentTime;
    /// <summary>The time between two points of the line.</summary>
    public float dTime = 1;
    /// <summary>The number of points of the line.</summary>
    public int maxCount = 25;
    /// <summary>The line the arc is drawn with, the one on this object.</summary>
    public LineRenderer? line;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        line?.SetPositions(new Vector3[Math.Max(0, maxCount)]);
        lifeTime = dTime * maxCount;
    }

    /// <summary>
    /// Lays the arc out step by step from <paramref name="start"/>: the first point is one step past it and
    /// the last lies near <paramref name="end"/> (the stepwise sum misses it by gravity × step × life time / 2 in y).
    /// </summary>
    public void DrawParabolaObj(Vector3 start, Vector3 end)
    {
        startPos = start;
        endPos = end;
        speed = lifeTime == 0 ? Vector3.Zero : (end - start) / lifeTime;
        speed.Y += lifeTime * (-0.5f * gravity);
        var points = new Vector3[Math.Max(0, maxCount)];
        var p = start;
        currentTime = 0;
        for (int i = 0; i < points.Length; i++)
        {
            currentTime += dTime;
            cur_gravity = currentTime * gravity;
            p.X += dTime * speed.X;
            p.Y += dTime * speed.Y + dTime * cur_gravity;
            p.Z += dTime * speed.Z;
            points[i] = p;
        }
        line?.SetPositions(points);
    }
}
