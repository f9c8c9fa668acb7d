using System.Numerics;

namespace PathFinder;

/// <summary>
/// A greedy eight-direction walker: it steps straight toward the target while it can, and where it is
/// blocked it turns toward the side (left or right) whose simulated walk around the obstacle reaches
/// the target in fewer steps, ties going right. A walk longer than 98 steps is discarded.
/// </summary>
public class SimplePathFinder : PathFiner
{
    const int MaxSteps = 98;

    public readonly int[] X_ADVANCE_AT = [0, -1, -1, -1, 0, 1, 1, 1];
    public readonly int[] Y_ADVANCE_AT = [1, 1, 0, -1, -1, -1, 0, 1];

    /// <summary>The step count meaning that there is no way around.</summary>
    public readonly int MAX_VALUE = 9999;

    public SimplePathFinder(IPathFinder context)
        : base(context)
    {
    }

    public override void findPath(int sx, int sy, int ex, int ey)
    {
        // The walk is laid out on the stack, so the new path list is the plan's only allocation.
        Span<Vector2> walk = stackalloc Vector2[MaxSteps + 2];
        int length = 0;
        walk[length++] = new Vector2(sx, sy);
        int d = getStepDirection(sx, sy, ex, ey);
        int steps = 0;
        if (d >= 0)
        {
            for (int k = 0; ; k++)
            {
                if (sx == ex && sy == ey)
                {
                    steps = k;
                    break;
                }
                sx += X_ADVANCE_AT[d];
                sy += Y_ADVANCE_AT[d];
                walk[length++] = new Vector2(sx, sy);
                d = getStepDirection(sx, sy, ex, ey);
                steps = k + 1;
                if (d < 0 || k >= MaxSteps)
                    break;
            }
        }
        if (steps >= MaxSteps + 1)
            length = 0;
        mPathList = new List<Vector2>(length);
        mPathList.AddRange(walk[..length]);
        mPathPoint = Math.Max(0, length - 1);
    }

    /// <summary>The direction of the next step from (sx, sy) toward (dx, dy), or −1 when there is no way on.</summary>
    public int getStepDirection(int sx, int sy, int dx, int dy)
    {
        int d = getDirection(sx, sy, dx, dy);
        if (context.isWalkable(sx + X_ADVANCE_AT[d], sy + Y_ADVANCE_AT[d]))
            return d;
        int left = getStepCountOnLeft(sx, sy, dx, dy);
        int right = getStepCountOnRight(sx, sy, dx, dy);
        if (left == MAX_VALUE && right == MAX_VALUE)
            return -1;
        if (left < right)
        {
            for (int i = 0; i < 8; i++)
            {
                int k = (d + i) % 8;
                if (context.isWalkable(sx + X_ADVANCE_AT[k], sy + Y_ADVANCE_AT[k]))
                    return k;
            }
        }
        else
        {
            for (int i = 1; i < 8; i++)
            {
                int k = d - i < 0 ? d - i + 8 : d - i;
                if (context.isWalkable(sx + X_ADVANCE_AT[k], sy + Y_ADVANCE_AT[k]))
                    return k;
            }
        }
        return -1;
    }

    /// <summary>Simulated steps to reach (dx, dy) going around obstacles by turning left, at most 100; <see cref="MAX_VALUE"/> when walled in.</summary>
    public int getStepCountOnLeft(int sx, int sy, int dx, int dy)
    {
        if (dx == -1 && dy == -1)
            return 0;
        int[] xs = X_ADVANCE_AT, ys = Y_ADVANCE_AT;
        int dir = getDirection(sx, sy, dx, dy);
        for (int count = 0; ; count++)
        {
            // dir runs from 0 to 15 here; & 7 is its remainder by 8.
            int k = dir & 7;
            int nx = sx + xs[k], ny = sy + ys[k];
            if (context.isWalkable(nx, ny))
            {
                sx = nx;
                sy = ny;
                dir = getDirection(nx, ny, dx, dy);
            }
            else if (++dir == 16)
                return MAX_VALUE;
            if (count > MaxSteps || (nx == dx && ny == dy))
                return count + 1;
        }
    }

    /// <summary>The mirror image of <see cref="getStepCountOnLeft"/>, turning right.</summary>
    public int getStepCountOnRight(int sx, int sy, int dx, int dy)
    {
        if (dx == -1 && dy == -1)
            return 0;
        int[] xs = X_ADVANCE_AT, ys = Y_ADVANCE_AT;
        int dir = getDirection(sx, sy, dx, dy);
        for (int count = 0; ; count++)
        {
            // dir runs from −8 to 7 here; & 7 gives dir, or dir + 8 when negative.
            int k = dir & 7;
            int nx = sx + xs[k], ny = sy + ys[k];
            if (context.isWalkable(nx, ny))
            {
                sx = nx;
                sy = ny;
                dir = getDirection(nx, ny, dx, dy);
            }
            else if (--dir == -9)
                return MAX_VALUE;
            if (count > MaxSteps || (nx == dx && ny == dy))
                return count + 1;
        }
    }
}
