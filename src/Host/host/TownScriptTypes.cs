/*
 * Registers C# types with one Lua environment by handing `Expose` a type and a string name. It is
 * a single pass that keeps no state, so it acts only on the `LuaEnv` passed in, and a second
 * environment needs its own call.
 */
using Engine;
using LuaBinding;

namespace Host;

/// <summary>
/// The town's grid maps, path service, minimap, camera and touch queries as scripts reach them through
/// <c>CS</c>, with the engine types a script builds a 3D town from.
/// </summary>
public static class TownScriptTypes
{
    public static void ExposeTo(LuaEnv env)
    {
        // Arrays and closed generic types have no plain identifier in C#, so their names are
        // spelled out here, as `Int32ArrayArray` for the jagged `int[][]`, whose rows are `int[]`.
        env.Expose<int[]>("Int32Array");
        env.Expose<int[][]>("Int32ArrayArray");
        // The `?` is a compile-time annotation only; the type registered is `object[]`.
        env.Expose<object?[]>("ObjectArray");
        env.Expose<List<int>>("Int32List");
        env.Expose<List<System.Numerics.Vector2>>("Vector2List");

        env.Expose<MeshBuilder>("MeshBuilder");
        env.Expose<Mesh>("Mesh");
        env.Expose<MeshFilter>("MeshFilter");
        env.Expose<MeshRenderer>("MeshRenderer");
        env.Expose<Material>("Material");
        env.Expose<BoxCollider>("BoxCollider");
        env.Expose<Light>("Light");
        env.Expose<LightType>("LightType");
        // The `typeof` form also accepts static classes, which C# rejects as type arguments.
        env.Expose(typeof(RenderSettings), "RenderSettings");
        env.Expose(typeof(Engine.Diagnostics.DebugView), "DebugView");
        env.Expose<Engine.Gestures.FingerTap>("FingerTap");

        env.Expose<Engine.Assets.TextAsset>("TextAsset");
        env.Expose<MapInfo>("MapInfo");
        env.Expose<ScenePos>("ScenePos");
        env.Expose(typeof(MapGridType), "MapGridType");
        // The string omits the namespace and is independent of the C# name: renaming the class
        // leaves it unchanged, while editing the string changes the registered name.
        env.Expose<Map2D.MapInfo2D>("MapInfo2D");
        env.Expose(typeof(Map2D.MapGridType2D), "MapGridType2D");
        env.Expose<PathFinder.PathManager>("PathManager");
        env.Expose<PathFinder.PathFiner>("PathFiner");

        env.Expose(typeof(MinimapWaper), "MinimapWaper");
        env.Expose<XMiniMap.MapMailData>("MapMailData");
        env.Expose<XMiniMap.FreshState>("FreshState");

        env.Expose<XCamera.CameraController>("CameraController");
        env.Expose(typeof(XCamera.CameraWaper), "CameraWaper");
        env.Expose<XCamera.CameraFollow>("CameraFollow");
        env.Expose<CameraViewCheck>("CameraViewCheck");

        env.Expose(typeof(InputWaper), "InputWaper");
        env.Expose(typeof(LeanTapWaper), "LeanTapWaper");
        env.Expose(typeof(RaycastWaper), "RaycastWaper");
        env.Expose<Wraper.SelectableInterface>("SelectableInterface");
    }
}
