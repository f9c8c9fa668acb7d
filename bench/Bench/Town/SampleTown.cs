/*
 * Builds a populated town in the engine's global World and the shared Lua environment, both
 * cleared first, so benchmarks start from the same scene. Build creates the camera and event
 * system, loads the economy and world scripts, places the buildings from Lua and runs one frame
 * before checking the number of citizens. Callers then step the town with the returned function
 * and World.Step.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Host;
using LuaBinding;

namespace Bench.Town;

/// <summary>
/// The sample game's own town (content/town/world.lua with its economy) on a grid of 100 × 100
/// cells: 400 buildings of its ten kinds and 200 citizens walking between them and the hall in Lua.
/// </summary>
static class SampleTown
{
    public const float FrameSeconds = 1f / 30;

    /// <summary>Builds the town; returns the Lua function that steps it each frame.</summary>
    public static LuaFunctionRef Build()
    {
        HostComposition.Compose();
        World.Reset();
        LuaEnvSingleton.destroyEnv();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var env = LuaEnvSingleton.Instance;
        // Passing the source as a global avoids quoting it inside Lua code. The preload entry lets
        // require find the module by name.
        env.SetGlobal("economy_source", Module("economy"));
        env.DoString("package.preload['town.economy'] = load(economy_source, '@town/economy.lua')", "=bench");
        env.SetGlobal("world", env.DoString(Module("world"), "@town/world.lua")[0]);
        // Buildings stand 4 cells apart from 20 to 96 on both axes. Kinds rotate with the id, but
        // one larger than 2 is replaced by the first kind; levels run from 1 to 30.
        env.DoString("""
            local kinds = require('town.economy').KINDS
            world.start(false, {}, { grid = 100, max_folk = 200 })
            CS.Camera.Main.OrthographicSize = 60
            local id = 0
            for i = 0, 19 do
                for j = 0, 19 do
                    id = id + 1
                    local kind = kinds[(id - 1) % #kinds + 1]
                    local x, y = 20 + i * 4, 20 + j * 4
                    if kind.size > 2 then kind = kinds[1] end
                    world.add_building({ id = id, kind = kind.key, level = 1 + id % 30, x = x, y = y })
                end
            end
            """, "=bench");
        var update = (LuaFunctionRef)env.DoString("return world.update", "=bench")[0]!;
        update.Call(FrameSeconds);
        World.Current.Step(FrameSeconds);
        // The boxed Lua integer must be unboxed as long before it can be narrowed to int.
        int citizens = (int)(long)env.DoString("return #world.folk", "=bench")[0]!;
        if (citizens != 200)
            throw new InvalidOperationException($"the sample town has {citizens} citizens, not 200");
        return update;
    }

    static string Module(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "town", name + ".lua"));
}
