/*
 * Checks the greedy grid walker SimplePathFinder, and PathManager, which plans with world
 * coordinates over a MapInfo. The walker steps toward its target and, when the direct cell is
 * blocked, compares look-ahead counts for going round left and right. Most tests give it a Grid,
 * an unbounded plane with a set of blocked cells, and compare whole paths, single steps or
 * remaining step counts. One test checks getStepDirection against a plain restatement of the same
 * rule on random grids.
 */
using System.Numerics;
using Engine;
using PathFinder;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class WalkerTests
{
    /// <summary>
    /// Cells outside the blocked set are walkable, negative coordinates included. Queries counts
    /// the lookups, so a test can bound the work of a plan.
    /// </summary>
    sealed class Grid(params (int X, int Y)[] blocked) : IPathFinder
    {
        readonly HashSet<(int, int)> _blocked = [.. blocked];
        public int Queries;

        public bool isWalkable(int x, int y)
        {
            Queries++;
            return !_blocked.Contains((x, y));
        }
    }

    /// <summary>
    /// Both ends are included: Column(2, -3, 3) blocks seven cells.
    /// </summary>
    static (int, int)[] Column(int x, int from, int to) => [.. Enumerable.Range(from, to - from + 1).Select(y => (x, y))];

    /// <summary>
    /// The eight neighbours of a cell; the cell itself stays open.
    /// </summary>
    static (int, int)[] Ring(int x, int y) => [(x - 1, y - 1), (x, y - 1), (x + 1, y - 1), (x - 1, y), (x + 1, y), (x - 1, y + 1), (x, y + 1), (x + 1, y + 1)];

    static string Plan(Grid grid, int sx, int sy, int ex, int ey, out int steps)
    {
        var walker = new Probe(grid);
        walker.findPath(sx, sy, ex, ey);
        steps = walker.Steps;
        return string.Join(" ", walker.pathPoint.Select(p => $"{p.X},{p.Y}"));
    }

    /// <summary>
    /// Makes the inherited step count readable from the tests.
    /// </summary>
    sealed class Probe(IPathFinder grid) : SimplePathFinder(grid)
    {
        public int Steps => mPathPoint;
    }

    /// <summary>
    /// Each row holds a name, the blocked cells, the target, the expected path from (0, 0) and the
    /// step count. The path includes the start, so it has one more point than there are steps. A
    /// plan of 98 steps is kept and one of 99 is dropped whole, while a walled-in start keeps its
    /// single point. A blocked start does not stop the walk; a blocked target empties it.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int, string, int> Cases => new()
    {
        { "east", [], 3, 0, "0,0 1,0 2,0 3,0", 3 },
        { "north-east", [], 2, 2, "0,0 1,1 2,2", 2 },
        { "north", [], 0, 2, "0,0 0,1 0,2", 2 },
        { "north-west", [], -2, 2, "0,0 -1,1 -2,2", 2 },
        { "west", [], -2, 0, "0,0 -1,0 -2,0", 2 },
        { "south-west", [], -2, -2, "0,0 -1,-1 -2,-2", 2 },
        { "south", [], 0, -2, "0,0 0,-1 0,-2", 2 },
        { "south-east", [], 2, -2, "0,0 1,-1 2,-2", 2 },
        { "neighbour", [], 1, 0, "0,0 1,0", 1 },
        { "equal ways round go right", Column(2, -3, 3), 5, 0, "0,0 1,0 1,-1 1,-2 1,-3 2,-4 3,-3 4,-2 5,-1 5,0", 9 },
        { "the shorter way is left", Column(2, -6, 2), 5, 0, "0,0 1,0 1,1 1,2 2,3 3,2 4,1 5,0", 7 },
        { "the shorter way is right", Column(2, -2, 6), 5, 0, "0,0 1,0 1,-1 1,-2 2,-3 3,-2 4,-1 5,0", 7 },
        { "walled in", Ring(0, 0), 5, 0, "0,0", 0 },
        { "start on a blocked cell", [(0, 0)], 3, 0, "0,0 1,0 2,0 3,0", 3 },
        { "target on a blocked cell", [(3, 0)], 3, 0, "", 0 },
        { "too far", [], 99, 0, "", 0 },
        { "just within reach", [], 98, 0, string.Join(" ", Enumerable.Range(0, 99).Select(x => $"{x},0")), 98 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWalkerStepsGreedilyAndGoesRoundObstacles(string name, (int, int)[] blocked, int ex, int ey, string path, int steps)
    {
        Assert.Equal(path, Plan(new Grid(blocked), 0, 0, ex, ey, out int left));
        Assert.True(steps == left, name);
    }

    [Fact]
    public void AWalkIntoADeadEndCirclesUntilTheCapAndIsDiscarded()
    {
        // The target sits in a closed room; the walker follows the walls round it and never gets in.
        var grid = new Grid([.. Ring(6, 0)]);
        var walker = new Probe(grid);
        walker.findPath(0, 0, 6, 0);
        Assert.Empty(walker.pathPoint);
        Assert.Equal(0, walker.Steps);
        // The bound is 99 * 210 = 20790 lookups, so endless circling or look-aheads that grow
        // without limit would fail here.
        Assert.True(grid.Queries <= 99 * 210, $"{grid.Queries} walkability queries");
    }

    [Fact]
    public void TheChosenStepIsTheOneBothFullLookAheadsGive()
    {
        // The fixed seed repeats the same grids and queries on each run, so a failure can be
        // reproduced.
        var random = new System.Random(5);
        for (int round = 0; round < 40; round++)
        {
            // Index i becomes cell (i / 20, i % 20), for example 45 becomes (2, 5); about a third
            // of the cells are blocked.
            var blocked = Enumerable.Range(0, 400).Where(_ => random.NextDouble() < 0.35).Select(i => (i / 20, i % 20)).ToArray();
            var grid = new Grid(blocked);
            var walker = new SimplePathFinder(grid);
            for (int query = 0; query < 50; query++)
            {
                // Next excludes its upper bound: starts lie in 0 to 19, targets in -1 to 20, one
                // cell beyond the random area on each side.
                int sx = random.Next(20), sy = random.Next(20), dx = random.Next(-1, 21), dy = random.Next(-1, 21);
                Assert.Equal(StepByFullLookAheads(walker, grid, sx, sy, dx, dy), walker.getStepDirection(sx, sy, dx, dy));
            }
        }
    }

    /// <summary>The step as the walker's rule states it: both look-ahead counts in full, ties going right.</summary>
    static int StepByFullLookAheads(SimplePathFinder walker, Grid grid, int sx, int sy, int dx, int dy)
    {
        int d = PathFiner.getDirection(sx, sy, dx, dy);
        bool Free(int k) => grid.isWalkable(sx + walker.X_ADVANCE_AT[k], sy + walker.Y_ADVANCE_AT[k]);
        if (Free(d))
            return d;
        // A count of MAX_VALUE on both sides means neither way round was found, and the answer is
        // -1.
        int left = walker.getStepCountOnLeft(sx, sy, dx, dy), right = walker.getStepCountOnRight(sx, sy, dx, dy);
        if (left == walker.MAX_VALUE && right == walker.MAX_VALUE)
            return -1;
        // Left turns through rising direction numbers. Starting at d itself is harmless, since it
        // was found blocked above.
        if (left < right)
            return Enumerable.Range(0, 8).Select(i => (d + i) % 8).Where(Free).DefaultIfEmpty(-1).First();
        // Right, which also wins ties, turns through falling numbers; adding 8 keeps the remainder
        // from going negative, so d = 0 and i = 1 give 7.
        return Enumerable.Range(1, 7).Select(i => (d - i + 8) % 8).Where(Free).DefaultIfEmpty(-1).First();
    }

    [Fact]
    public void StepsAreHandedOutOnceEachAndAlwaysTheFirstStep()
    {
        var walker = new SimplePathFinder(new Grid());
        walker.findPath(0, 0, 2, 0);
        Assert.Equal(new Vector2(1, 0), walker.nextPathPoint());
        // (-1, -1) means no step: the second cell of this two-step path is not handed out, nor is
        // the single step of the path planned next.
        Assert.Equal(new Vector2(-1, -1), walker.nextPathPoint());
        walker.findPath(0, 0, 1, 0);
        Assert.Equal(new Vector2(-1, -1), walker.nextPathPoint());
        Assert.Equal(0, PathFiner.getDirection(3, 3, 3, 3));
    }

    [Theory]
    [InlineData(0, 0, 0, 5, "0,3")]
    [InlineData(0, 5, 0, 0, "0,2")]
    [InlineData(0, 0, 4, 0, "4,1")]
    public void ABlockedTargetSlidesAlongItsColumnTowardTheStartsRow(int sx, int sy, int ex, int ey, string expected)
    {
        // Toward row 0 the search passes blocked (0, 4) and stops at (0, 3); toward row 5 it
        // passes (0, 1) and stops at (0, 2). When start and target share a row it moves to the
        // next higher one, (4, 1).
        var grid = new Grid([(0, 5), (0, 4), (0, 0), (0, 1), (4, 0)]);
        var point = new SimplePathFinder(grid).getWalkablePoint(sx, sy, ex, ey);
        Assert.Equal(expected, $"{point.X},{point.Y}");
    }

    [Fact]
    public void ThePathServicePlansInWorldUnitsOverTheScenesMap()
    {
        World.Reset();
        var map = new GameObject("map").AddComponent<MapInfo>();
        map.gridX = map.gridY = 10;
        map.NewCreate();
        map.setGridInfo(2, 0, MapGridType.Walk_Unable);
        var paths = PathManager.Instance;
        Assert.False(paths.isWalkable(2, 0));
        // Cells off the map count as walkable.
        Assert.True(paths.isWalkable(-1, 0));

        paths.findPath(1, 1, 9, 1);
        // Cells are 2 units wide and answers are their centres: world (1, 1) is cell (0, 0), and
        // the step to cell (1, 0) is returned as (3, 1).
        Assert.Equal(new Vector3(3, 1, 0), paths.nextPos());
        paths.findPath(1, 1, 1.5f, 1.9f);
        Assert.Equal(new Vector3(3, 1, 0), paths.nextPos());
        paths.findPath(1, 1, 3, 1);
        Assert.Equal(new Vector3(-1, -1, 0), paths.nextPos());
    }
}
