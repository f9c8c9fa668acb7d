using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PathFinder;

namespace Bench.Town;

/// <summary>
/// One plan of the greedy grid walker against a textbook A* on the same 100 × 100 town with 30% of
/// its cells blocked, over the same start and target pairs: pairs drawn at random until 512 are
/// found that both reach, so both do the same work; the setup prints how many of the drawn pairs
/// each reaches. The clean-up also times every pair on its own and prints the median plan of each.
/// </summary>
[MemoryDiagnoser]
public class WalkerBenchmarks
{
    const int Size = 100;
    const int Pairs = 512;

    sealed class Grid(bool[] blocked) : IPathFinder
    {
        // Outside the grid the walker may walk, as over the town map.
        public bool isWalkable(int x, int y) => (uint)x >= Size || (uint)y >= Size || !blocked[x * Size + y];
    }

    readonly (int Sx, int Sy, int Ex, int Ey)[] _pairs = new (int, int, int, int)[Pairs];
    SimplePathFinder _walker = null!;
    TextbookAStar _astar = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var random = new System.Random(1234);
        var blocked = new bool[Size * Size];
        for (int i = 0; i < blocked.Length; i++)
            blocked[i] = random.NextDouble() < 0.3;
        (int, int) Free()
        {
            while (true)
            {
                int x = random.Next(Size), y = random.Next(Size);
                if (!blocked[x * Size + y])
                    return (x, y);
            }
        }
        _walker = new SimplePathFinder(new Grid(blocked));
        _astar = new TextbookAStar(blocked, Size, Size);
        int drawn = 0, walkerReached = 0, astarReached = 0;
        for (int kept = 0; kept < Pairs;)
        {
            var (sx, sy) = Free();
            // Targets within the walker's reach of 98 steps, as the scripts ask for.
            int ex, ey;
            do
                (ex, ey) = Free();
            while (Math.Max(Math.Abs(ex - sx), Math.Abs(ey - sy)) > 40 || (ex == sx && ey == sy));
            drawn++;
            _walker.findPath(sx, sy, ex, ey);
            bool walkerReaches = Ends(_walker.pathPoint, ex, ey);
            bool astarReaches = Ends(_astar.FindPath(sx, sy, ex, ey), ex, ey);
            walkerReached += walkerReaches ? 1 : 0;
            astarReached += astarReaches ? 1 : 0;
            if (walkerReaches && astarReaches)
                _pairs[kept++] = (sx, sy, ex, ey);
        }
        Console.WriteLine($"// of {drawn} pairs drawn the walker reaches {walkerReached} ({100.0 * walkerReached / drawn:F1}%), textbook A* {astarReached} ({100.0 * astarReached / drawn:F1}%)");
    }

    static bool Ends(List<System.Numerics.Vector2> path, int x, int y) => path.Count > 0 && path[^1] == new System.Numerics.Vector2(x, y);

    [GlobalCleanup]
    public void PrintMedians()
    {
        Console.WriteLine($"// median per plan: walker {Median(p => _walker.findPath(p.Sx, p.Sy, p.Ex, p.Ey)):F2} us, textbook A* {Median(p => _astar.FindPath(p.Sx, p.Sy, p.Ex, p.Ey)):F2} us");
    }

    double Median(Action<(int Sx, int Sy, int Ex, int Ey)> plan)
    {
        const int Repeats = 50;
        var perPlan = new double[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int r = 0; r < Repeats; r++)
                plan(_pairs[i]);
            perPlan[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / Repeats;
        }
        Array.Sort(perPlan);
        return perPlan[Pairs / 2];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs)]
    public int TextbookAStarPlan()
    {
        int cells = 0;
        foreach (var (sx, sy, ex, ey) in _pairs)
            cells += _astar.FindPath(sx, sy, ex, ey).Count;
        return cells;
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int WalkerPlan()
    {
        int cells = 0;
        foreach (var (sx, sy, ex, ey) in _pairs)
        {
            _walker.findPath(sx, sy, ex, ey);
            cells += _walker.pathPoint.Count;
        }
        return cells;
    }
}
