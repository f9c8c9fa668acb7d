using AI;
using Core.Resource;
using Core.Util;
using Engine.Assets;
using FastShadow;
using HotUpdate;
using LuaBinding;
using LuaBinding.Modules.Pb;
using LuaBinding.Modules.RapidJson;
using Map2D;
using MoreGame;
using PathFinder;
using Pellow;
using Platform.BehaviorTree;
using Pooling;
using Services;
using Sqrt;
using Wraper;
using XCamera;
using XHttp;
using XMiniMap;
using XSocket;

namespace Host;

/// <summary>
/// Puts the host together, once per process before its first scene loads. The parts of the host below
/// raise events or take what they need; this is the one place that names them all.
/// </summary>
public static class HostComposition
{
    static readonly Lock s_lock = new();
    static bool s_composed;

    /// <summary>Every type scripts reach through <c>CS</c> and every host component content may place, by the area that declares it.</summary>
    public static readonly ScriptTypeList ScriptTypes = new ScriptTypeList().Include(
        EngineScriptTypes.Types,
        UtilScriptTypes.Types,
        ResourceScriptTypes.Types,
        HostScriptTypes.Types,
        HttpScriptTypes.Types,
        SocketScriptTypes.Types,
        SqrtScriptTypes.Types,
        PoolScriptTypes.Types,
        WraperScriptTypes.Types,
        PropScriptTypes.Types,
        PellowScriptTypes.Types,
        FastShadowScriptTypes.Types,
        MapScriptTypes.Types,
        Map2DScriptTypes.Types,
        PathFinderScriptTypes.Types,
        MinimapScriptTypes.Types,
        CameraScriptTypes.Types,
        ServiceScriptTypes.Types,
        MoreGameScriptTypes.Types,
        AIScriptTypes.Types);

    /// <summary>Registers, in this order, the writable root's files of the host's state, the platform packages' asset readers, what content may place, what each new Lua environment gets, and the update screen's hand-over to the boot. Later calls do nothing.</summary>
    public static void Compose()
    {
        lock (s_lock)
        {
            if (s_composed)
                return;
            s_composed = true;
        }

        HostStateFiles.AddFiles(UpdateMgr.InstallMarkerName, UpdateMgr.UpdatingTagName, UpdateMgr.VersionListName, UpdateMgr.VersionRecordName, StoredLanguage.FileName);
        HostStateFiles.AddFolders(MoreGameManager.CacheFolderName);

        AssetKinds.Register(new BehaviorTreeReader());
        GameTasks.Register(BehaviorTree.Reader);

        ScriptTypes.AllowInContent();

        LuaEnvSingleton.Created += PrepareScripting;

        UpdateUI.UpdateCompleted += static () => CsMain.Instance.enterGame();
    }

    /// <summary>Gives a new Lua environment the types scripts reach through <c>CS</c> and the built-in modules.</summary>
    static void PrepareScripting(LuaEnv env)
    {
        ScriptTypes.ExposeTo(env);
        // The modules' file names, like io's writes, are the scripts' own files, out of the host's state.
        env.RegisterBuiltin(new RapidJsonModule(() => ScriptSaves.FolderPath));
        env.RegisterBuiltin(new PbModule(() => ScriptSaves.FolderPath));
        foreach (var submodule in PbModule.Submodules)
            env.RegisterBuiltin(submodule);
    }
}
