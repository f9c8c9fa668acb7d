/*
 * Builds a repeatable town for frame benchmarks: an orthographic camera, a light, a grid map with
 * 400 blocked building plots, and as many walkers as asked for. Build resets the world, creates
 * the map before it blocks cells in it, and ends with one world step, so measuring starts from a
 * town that has already run. In Update a walker asks the path manager for the next position
 * towards its goal cell, moves there over several frames, then plans again. The walkers share one
 * map and one seeded random generator.
 */
using System.Numerics;
using Engine;
using PathFinder;

namespace Bench.Town;

/// <summary>A town of 400 low-poly buildings on a 100 × 100 grid, seen through the town's orthographic camera, with walkers to add.</summary>
static class BenchTown
{
    const int Size = 100;
    const float Cell = 2;
    const float Origin = -Size * Cell / 2;

    public static void Build(int walkers)
    {
        World.Reset();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 60;
        camera.FarClipPlane = 600;
        camera.Transform.EulerAngles = new Vector3(35, 45, 0);
        // Backs the camera off along its own view direction, so the world origin, which is the
        // middle of the grid, stays in the centre of the view, 200 units deep and within the far
        // plane.
        camera.Transform.Position = camera.Transform.Forward * -200;
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(55, -35, 0);

        var mapObject = new GameObject("TownMap");
        var map = mapObject.AddComponent<MapInfo>();
        map.gridX = map.gridY = Size;
        map.gridSize = Cell;
        map.NewCreate();
        mapObject.Transform.Position = new Vector3(Origin, 0, Origin);

        var house = new MeshBuilder()
            .AddBox(new Vector3(0, 1.1f, 0), new Vector3(3.4f, 2.2f, 3.4f), Color.White)
            .AddGableRoof(new Vector3(0, 2.2f, 0), new Vector3(3.8f, 1.2f, 3.8f), Color.Red)
            .AddBox(new Vector3(0, 0.6f, -1.72f), new Vector3(0.7f, 1.2f, 0.06f), Color.Black)
            .ToMesh("House");
        for (int i = 0; i < 20; i++)
        {
            for (int j = 0; j < 20; j++)
            {
                // Plots repeat every 5 cells and block remainders 1 and 2 on both axes. For i =
                // 19, cx is 96, so columns 96 and 97 are blocked and the house stands at x = -100
                // + 97 * 2 = 94.
                int cx = i * 5 + 1, cy = j * 5 + 1;
                for (int x = cx; x < cx + 2; x++)
                {
                    for (int y = cy; y < cy + 2; y++)
                        map.setGridInfo(x, y, MapGridType.Walk_Unable);
                }
                var go = new GameObject($"Building_{i * 20 + j}");
                go.AddComponent<MeshFilter>().Mesh = house;
                go.AddComponent<MeshRenderer>();
                go.AddComponent<BoxCollider>().Size = new Vector3(3.4f, 4, 3.4f);
                go.Transform.Position = new Vector3(Origin + (cx + 1) * Cell, 0, Origin + (cy + 1) * Cell);
            }
        }
        _ = PathManager.Instance;

        var body = new MeshBuilder()
            .AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.35f), Color.Blue)
            .AddBox(new Vector3(0, 1.12f, 0), new Vector3(0.42f, 0.42f, 0.42f), Color.White)
            .ToMesh("Walker");
        var random = new System.Random(42);
        for (int i = 0; i < walkers; i++)
        {
            var go = new GameObject($"Walker_{i}");
            go.AddComponent<MeshFilter>().Mesh = body;
            go.AddComponent<MeshRenderer>();
            var walker = go.AddComponent<Walker>();
            walker.Random = random;
            walker.Map = map;
            // Start cells are multiples of 5, which no plot blocks: walker 23 gets cell (15, 5).
            // From walker 400 on, the second index would reach 100, outside the grid.
            go.Transform.Position = new Vector3(map.getWorldXByGridX(i % 20 * 5), 0, map.getWorldZByGridY(i / 20 * 5));
        }
        World.Current.Step(1f / 30);
    }

    /// <summary>Walks to random cells one planned step at a time, as the town's scripts do.</summary>
    sealed class Walker : Behaviour
    {
        const float Speed = 2.5f;

        public System.Random Random = null!;
        public MapInfo Map = null!;
        Vector3? _target;
        (int X, int Y) _goal;

        protected override void Start() => _goal = FreeCell();

        protected override void Update()
        {
            var p = Transform.Position;
            if (_target is null)
            {
                var paths = PathManager.Instance;
                paths.findPath(p.X, p.Z, Map.getWorldXByGridX(_goal.X), Map.getWorldZByGridY(_goal.Y));
                var step = paths.nextPos();
                // The world position of cell (-1, -1) is taken to mean that there is no step to
                // make. The walker then draws a new goal and stays put until its next Update.
                if (step.X == Map.getWorldXByGridX(-1) && step.Y == Map.getWorldZByGridY(-1))
                {
                    _goal = FreeCell();
                    return;
                }
                _target = new Vector3(step.X, 0, step.Y);
            }
            var to = _target.Value - p;
            float travel = Speed * Time.DeltaTime;
            // Landing exactly on the target prevents overshoot and also catches a distance of
            // zero, which Normalize would turn into NaN.
            if (to.Length() <= travel)
            {
                Transform.Position = _target.Value;
                _target = null;
            }
            else
                Transform.Position = p + Vector3.Normalize(to) * travel;
        }

        (int, int) FreeCell()
        {
            while (true)
            {
                // Draws again until the cell is not blocked; plots take 1,600 of the 10,000 cells,
                // so few tries are needed.
                int x = Random.Next(Size), y = Random.Next(Size);
                if (Map.getGridInfo(x, y) != MapGridType.Walk_Unable)
                    return (x, y);
            }
        }
    }
}
