/*
 * Runs one Lua chunk against a MapInfo and the PathManager singleton to show that scripts can read
 * and change the grid, plan a walk and catch a failed load. World and the Lua environment are
 * reset first, and the chunk's return values are compared by position.
 */
using Engine;

namespace Host.Tests.TownWorld;

[Collection("World")]
public sealed class TownScriptTests : IDisposable
{
    public TownScriptTests()
    {
        World.Reset();
        LuaEnvSingleton.destroyEnv();
    }

    public void Dispose() => LuaEnvSingleton.destroyEnv();

    [Fact]
    public void ScriptsReadAndChangeTheGridAndPlanWalksThroughThePathService()
    {
        var map = new GameObject("map").AddComponent<MapInfo>();
        LuaEnvSingleton.Instance.SetGlobal("map", map);
        var result = LuaEnvSingleton.Instance.DoString("""
            map.gridX = 10
            map.gridY = 10
            map:NewCreate()
            map:setGridInfo(2, 0, CS.MapGridType.Walk_Unable)
            local around = map:getSurroundGrids(0, 1)
            local paths = CS.PathManager.Instance
            paths:findPath(1, 1, 9, 1)
            local step = paths:nextPos()
            map.gridInfo[1][3] = 1
            map:addSelter(1, 2)
            local ok, err = pcall(map.LoadByCfg, map, '{"mapGridX": "x"}')
            return around.Length, around[2], map:getGridInfo(2, 0), step.X, step.Y, map:getGridInfo(3, 1), map.shelters[0], ok, err
            """, "=town");
        // gridInfo is indexed row first, so gridInfo[1][3] reads back as cell (3, 1). Shelter (1,
        // 2) is stored as 1 * 10 + 2 = 12.
        Assert.Equal([3L, 10L, 2L, 3.0, 1.0, 1L, 12L, false], result[..8]);
        Assert.Contains("mapGridX", (string)result[8]!);
    }
}
