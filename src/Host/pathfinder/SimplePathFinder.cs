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
        // The walk is laid out on the stack and copied into the kept path list, so a plan allocates nothing.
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
        mPathList.Clear();
        mPathList.AddRange(walk[..length]);
        mPathPoint = Math.Max(0, length - 1);
    }

    /// <summary>The direction of the next step from (sx, sy) toward (dx, dy), or −1 when there is no way on.</summary>
    public int getStepDirection(int sx, int sy, int dx, int dy)
    {
        int d = getDirection(sx, sy, dx, dy);
        if (context.isWalkable(sx + X_ADVANCE_AT[d], sy + Y_ADVANCE_AT[d]))
            return d;
        int side = ShorterWayRound(sx, sy, dx, dy);
        if (side > 0)
        {
            for (int i = 0; i < 8; i++)
            {
                int k = (d + i) % 8;
                if (context.isWalkable(sx + X_ADVANCE_AT[k], sy + Y_ADVANCE_AT[k]))
                    return k;
            }
        }
        else if (side < 0)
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
    public int getStepCountOnLeft(int sx, int sy, int dx, int dy) => CountWayRound(sx, sy, dx, dy, Lookahead.Left);

    /// <summary>The mirror image of <see cref="getStepCountOnLeft"/>, turning right.</summary>
    public int getStepCountOnRight(int sx, int sy, int dx, int dy) => CountWayRound(sx, sy, dx, dy, Lookahead.Right);

    int CountWayRound(int sx, int sy, int dx, int dy, int turn)
    {
        if (dx == -1 && dy == -1)
            return 0;
        var walk = new Lookahead(sx, sy, getDirection(sx, sy, dx, dy), turn);
        while (!walk.Step(this, dx, dy))
        {
        }
        return walk.Result;
    }

    /// <summary>
    /// 1 when the way round on the left takes fewer simulated steps than the way on the right, −1 when it
    /// does not (ties go right), 0 when both are walled in. Both ways are simulated a probe at a time side
    /// by side, so a way that ends decides as soon as the other has run as many probes without ending:
    /// that one can only end on a higher count.
    /// </summary>
    int ShorterWayRound(int sx, int sy, int dx, int dy)
    {
        if (dx == -1 && dy == -1)
            return -1;
        int dir = getDirection(sx, sy, dx, dy);
        var left = new Lookahead(sx, sy, dir, Lookahead.Left);
        var right = new Lookahead(sx, sy, dir, Lookahead.Right);
        while (true)
        {
            bool leftEnded = left.Step(this, dx, dy), rightEnded = right.Step(this, dx, dy);
            if (leftEnded && rightEnded)
                return left.Result == MAX_VALUE && right.Result == MAX_VALUE ? 0 : left.Result < right.Result ? 1 : -1;
            if (leftEnded)
                return left.Result != MAX_VALUE ? 1 : Finish(ref right, dx, dy) == MAX_VALUE ? 0 : -1;
            if (rightEnded)
                return right.Result != MAX_VALUE ? -1 : Finish(ref left, dx, dy) == MAX_VALUE ? 0 : 1;
        }
    }

    int Finish(ref Lookahead walk, int dx, int dy)
    {
        while (!walk.Step(this, dx, dy))
        {
        }
        return walk.Result;
    }

    /// <summary>A simulated walk round an obstacle, turning one way while blocked, advanced a probe at a time.</summary>
    struct Lookahead(int x, int y, int dir, int turn)
    {
        public const int Left = 1, Right = -1;

        int _x = x, _y = y, _dir = dir, _count;

        /// <summary>The step count, once <see cref="Step"/> has reported the end.</summary>
        public int Result { get; private set; }

        /// <summary>Probes the next neighbour; true when the walk ends.</summary>
        public bool Step(SimplePathFinder walker, int dx, int dy)
        {
            // The direction stays within −8 .. 15, and & 7 is its remainder by 8 there.
            int k = _dir & 7;
            int nx = _x + walker.X_ADVANCE_AT[k], ny = _y + walker.Y_ADVANCE_AT[k];
            if (walker.context.isWalkable(nx, ny))
            {
                _x = nx;
                _y = ny;
                _dir = getDirection(nx, ny, dx, dy);
            }
            else
            {
                _dir += turn;
                if (_dir == (turn == Left ? 16 : -9))
                {
                    Result = walker.MAX_VALUE;
                    return true;
                }
            }
            if (_count > MaxSteps || (nx == dx && ny == dy))
            {
                Result = _count + 1;
                return true;
            }
            _count++;
            return false;
        }
    }
}
