using Core.Resource;
using Engine;
using Host;
using LuaBinding;

namespace Pooling;

/// <summary>
/// How scripts load bundles, instantiate their assets, switch scenes and unload bundles. Completions
/// call the global Lua function of the name a script gave; a name that names no function calls nothing.
/// Each load may also name a failure function, called instead when its bundle cannot be loaded.
/// </summary>
public static class ResourceWaper
{
    /// <summary>Sets up a folder's manifest; the function, or the failure function, gets the manifest name.</summary>
    public static void init(string platform, string manifestName, string funcName, string failFuncName = "") =>
        ResourcesManager.Instance.Initialize(platform, manifestName, name => CallGlobal(funcName, name), name => CallGlobal(failFuncName, name));

    /// <summary>Releases one reference of the bundle; true when that unloaded it, with the dependencies nothing else needs.</summary>
    public static bool UnloadAssetBundle(string abName, bool isThorough = false) => ResourcesManager.Instance.UnloadAssetBundle(abName, isThorough);

    /// <summary>
    /// Loads one asset and calls the function with a copy of it (or the asset itself when it is no scene
    /// object), <paramref name="args"/> and the bundle name; the failure function gets the last two.
    /// </summary>
    public static void Instantiate(string abName, string assetName, string funcName, string args, string failFuncName = "")
    {
        XDebug.Log("1. 是梨花预制体：" + abName);
        ResourcesManager.Instance.LoadPrefab(abName, [assetName], objs =>
        {
            XDebug.Log("2. 返回是梨花预制体：" + abName + "  " + objs.Length + "   " + objs.FirstOrDefault());
            if (objs.Length == 0)
                return;
            object? asset = objs[0] is GameObject template ? GameObject.Instantiate(template) : objs[0];
            CallGlobal(funcName, asset, args, abName);
        }, _ => CallGlobal(failFuncName, args, abName));
    }

    /// <summary>
    /// Switches to a scene of a bundle; the function, looked up now, is called once it is loaded, and
    /// <paramref name="progress"/> every frame while it loads. The failure function is called, without
    /// arguments, when the bundle or the scene cannot be loaded or another switch is still running.
    /// </summary>
    public static void InstantiateScene(string abName, string sceneName, string funcName, LuaFunctionRef? progress, string failFuncName = "")
    {
        var loaded = Global(funcName);
        ScenesManager.Instance.CreateScene(abName, sceneName, _ => Call(loaded, funcName), p => Call(progress, "progress", p), null, () => CallGlobal(failFuncName));
    }

    /// <summary>
    /// Makes a bundle resident; the function gets the bundle key, and so does the failure function
    /// instead when one is named and the bundle cannot be loaded.
    /// </summary>
    public static void PreLoadAB(string abName, string funcName, string failFuncName = "") =>
        ResourcesManager.Instance.PreLoadAssetsBundle(abName, key => CallGlobal(funcName, key), string.IsNullOrEmpty(failFuncName) ? null : key => CallGlobal(failFuncName, key));

    static LuaFunctionRef? Global(string name)
    {
        var env = LuaEnvSingleton.instance;
        return env is null || env.IsDisposed || string.IsNullOrEmpty(name) ? null : env.GetFunction(name);
    }

    static void CallGlobal(string name, params object?[] arguments)
    {
        using var function = Global(name);
        Call(function, name, arguments);
    }

    static void Call(LuaFunctionRef? function, string name, params object?[] arguments)
    {
        if (function is null)
            return;
        try
        {
            function.Invoke(arguments);
        }
        catch (LuaScriptException e)
        {
            XDebug.LogError($"[ResourceWaper {name}] {e.Message}");
        }
    }
}
