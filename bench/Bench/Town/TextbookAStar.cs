/*
 * Finds a shortest path between two cells, returned from start to goal with both included, or an
 * empty list if the goal cannot be reached. FindPath takes the cheapest open cell, closes it and
 * relaxes its neighbours through Touch, and Trace follows the parents back from the goal. The
 * arrays are shared by successive searches, so one instance can run only one search at a time.
 */
using System.Numerics;

namespace Bench.Town;

/// <summary>
/// A* on an eight-connected grid as textbooks give it: octile distance, a binary heap of open cells,
/// and arrays of costs and parents reused between searches.
/// </summary>
sealed class TextbookAStar(bool[] blocked, int width, int height)
{
    const float Diagonal = 1.41421356f;

    /// <summary>
    /// The order matters: odd indices are the diagonal steps, and the cost calculation relies on
    /// that.
    /// </summary>
    static readonly (int X, int Y)[] s_steps = [(0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (1, 1)];

    readonly float[] _cost = new float[width * height];
    readonly int[] _parent = new int[width * height];
    /// <summary>
    /// A cell's cost, parent and closed flag count only while its entry here equals the current
    /// search number, which saves clearing the arrays for each search.
    /// </summary>
    readonly int[] _visit = new int[width * height];
    readonly bool[] _closed = new bool[width * height];
    readonly PriorityQueue<int, float> _open = new();
    int _search;

    public List<Vector2> FindPath(int sx, int sy, int ex, int ey)
    {
        _search++;
        _open.Clear();
        int start = sx * height + sy, goal = ex * height + ey;
        Touch(start, 0, -1);
        _open.Enqueue(start, Heuristic(sx, sy, ex, ey));
        while (_open.TryDequeue(out int current, out _))
        {
            // An improved cell is queued again rather than updated in place, so outdated entries
            // surface later and are skipped here.
            if (_closed[current])
                continue;
            if (current == goal)
                return Trace(goal);
            _closed[current] = true;
            int cx = current / height, cy = current % height;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + s_steps[d].X, ny = cy + s_steps[d].Y;
                // The cast turns a negative coordinate into a huge number, so one comparison
                // checks both bounds.
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                    continue;
                int next = nx * height + ny;
                if (blocked[next])
                    continue;
                float cost = _cost[current] + ((d & 1) == 1 ? Diagonal : 1);
                if (_visit[next] == _search && (_closed[next] || cost >= _cost[next]))
                    continue;
                Touch(next, cost, current);
                _open.Enqueue(next, cost + Heuristic(nx, ny, ex, ey));
            }
        }
        return [];
    }

    void Touch(int cell, float cost, int parent)
    {
        if (_visit[cell] != _search)
        {
            _visit[cell] = _search;
            _closed[cell] = false;
        }
        _cost[cell] = cost;
        _parent[cell] = parent;
    }

    List<Vector2> Trace(int goal)
    {
        var path = new List<Vector2>();
        // The start cell has parent -1, which ends the walk.
        for (int cell = goal; cell >= 0; cell = _parent[cell])
            path.Add(new Vector2(cell / height, cell % height));
        path.Reverse();
        return path;
    }

    /// <summary>
    /// Cost on an empty grid: for dx = 5 and dy = 2 it is 5 + 0.414 * 2, about 5.83, the same as 3
    /// straight and 2 diagonal steps.
    /// </summary>
    static float Heuristic(int x, int y, int ex, int ey)
    {
        int dx = Math.Abs(x - ex), dy = Math.Abs(y - ey);
        return Math.Max(dx, dy) + (Diagonal - 1) * Math.Min(dx, dy);
    }
}
