using System.Numerics;
using Core;
using Engine;

namespace PathFinder;

/// <summary>The scene's path service: the walker over the scene's 3D grid map, for the scripts.</summary>
public class PathManager : Singleton<PathManager>, IPathFinder
{
    /// <summary>The grid the paths are planned on.</summary>
    public MapInfo? mapInfo;
    SimplePathFinder _pathFinder = null!;

    /// <summary>The planner over the grid.</summary>
    public PathFiner pathFinder => _pathFinder;

    protected override void Awake()
    {
        base.Awake();
        mapInfo = World.Current.FindObjectOfType<MapInfo>();
        _pathFinder = new SimplePathFinder(this);
    }

    /// <summary>Plans from world (x, z) to world (tx, tz); keeps the last plan when there is no map or both lie in one cell.</summary>
    public void findPath(float x, float z, float tx, float tz)
    {
        if (mapInfo is null)
            return;
        int sx = mapInfo.getGridXByWorldX(x), sy = mapInfo.getGridYByWorldZ(z);
        int ex = mapInfo.getGridXByWorldX(tx), ey = mapInfo.getGridYByWorldZ(tz);
        if (sx == ex && sy == ey)
            return;
        _pathFinder.findPath(sx, sy, ex, ey);
    }

    /// <summary>The world centre of the next step as (x, z, 0); (−1, −1, 0) without a map.</summary>
    public Vector3 nextPos()
    {
        if (mapInfo is null)
            return new Vector3(-1, -1, 0);
        var cell = _pathFinder.nextPathPoint();
        return new Vector3(mapInfo.getWorldXByGridX((int)cell.X), mapInfo.getWorldZByGridY((int)cell.Y), 0);
    }

    /// <summary>Every cell but a blocked one is walkable, cells outside the map included.</summary>
    public bool isWalkable(int x, int y) => mapInfo is null || mapInfo.getGridInfo(x, y) != MapGridType.Walk_Unable;
}
