using System.Numerics;

namespace PathFinder;

/// <summary>The last planned path over grid cells and the reading of its steps.</summary>
public class PathFiner
{
    protected IPathFinder context;

    /// <summary>The cells of the last plan as (x, y), the start first.</summary>
    protected List<Vector2> mPathList = [];

    /// <summary>Steps that <see cref="nextPathPoint"/> may still hand out.</summary>
    protected int mPathPoint;

    /// <summary>A path finder over the grid of <paramref name="context"/>, such as <c>CS.PathManager.Instance</c>.</summary>
    public PathFiner(IPathFinder context) => this.context = context ?? throw new ArgumentNullException(nameof(context));

    /// <summary>The direction 0..7 (counter-clockwise from +y) from cell 1 toward cell 2 by the signs of the differences; 0 for the same cell.</summary>
    public static int getDirection(int x1, int y1, int x2, int y2)
    {
        int dx = x2 - x1, dy = y2 - y1;
        int sx = (dx > 0 ? 1 : 0) - (dx < 0 ? 1 : 0), sy = (dy > 0 ? 1 : 0) - (dy < 0 ? 1 : 0);
        return DirectionBySigns[(sx + 1) * 3 + sy + 1];
    }

    /// <summary>Directions by (sign of dx + 1) · 3 + sign of dy + 1.</summary>
    static ReadOnlySpan<byte> DirectionBySigns => [3, 2, 1, 4, 0, 0, 5, 6, 7];

    /// <summary>The steps of the last plan, as cells, start first; the same list, refilled by each plan.</summary>
    public List<Vector2> pathPoint => mPathList;

    /// <summary>
    /// The first step after the start while steps are left, using one up; (−1, −1) when none is left.
    /// Every call returns that same first step.
    /// </summary>
    public Vector2 nextPathPoint()
    {
        if (mPathPoint < 2)
            return new Vector2(-1, -1);
        mPathPoint--;
        return mPathList[1];
    }

    /// <summary>The target, or when it is blocked the first free cell met sliding it along its column toward the start's row.</summary>
    public Vector2 getWalkablePoint(int sx, int sy, int ex, int ey)
    {
        if (context.isWalkable(ex, ey))
            return new Vector2(ex, ey);
        if (ey > sy)
        {
            while (ey >= sy)
            {
                ey--;
                if (context.isWalkable(ex, ey))
                    break;
            }
        }
        else
        {
            while (ey <= sy)
            {
                ey++;
                if (context.isWalkable(ex, ey))
                    break;
            }
        }
        return new Vector2(ex, ey);
    }

    /// <summary>Plans from one cell to another given as float coordinates, the target moved to a free cell first.</summary>
    public void DoPath(Vector2 startPoint, Vector2 endPoint)
    {
        int sx = (int)startPoint.X, sy = (int)startPoint.Y;
        var target = getWalkablePoint(sx, sy, (int)endPoint.X, (int)endPoint.Y);
        int ex = (int)target.X, ey = (int)target.Y;
        if (sx == ex && sy == ey)
            return;
        if (context.isWalkable(ex, ey))
            findPath(sx, sy, ex, ey);
    }

    /// <summary>Plans from cell (sx, sy) to cell (ex, ey) into <see cref="pathPoint"/>; this base plans nothing, the scene's planner does.</summary>
    public virtual void findPath(int sx, int sy, int ex, int ey)
    {
    }
}
