using Core.Resource;
using LuaBinding;

namespace Host;

/// <summary>Owner of the one Lua environment.</summary>
public static class LuaEnvSingleton
{
    public static LuaEnv? instance;

    /// <summary>Raised with each new environment before it is handed out; the host's composition gives it what scripts reach.</summary>
    public static event Action<LuaEnv>? Created;

    /// <summary>The environment, created with the scripts' file access when there is none.</summary>
    public static LuaEnv Instance
    {
        get
        {
            if (instance is null || instance.IsDisposed)
            {
                instance = new LuaEnv { ScriptFiles = ScriptFileAccess.Resolve };
                Created?.Invoke(instance);
            }
            return instance;
        }
    }

    /// <summary>Forgets the environment after a full collection; the next <see cref="Instance"/> is a fresh one.</summary>
    public static void destroyEnv()
    {
        CsMain.Instance.luaEnv = null;
        CsMain.Instance.tdAccount = null;
        if (instance is null)
            return;
        if (!instance.IsDisposed)
        {
            instance.CollectGarbage();
            instance.Dispose();
        }
        instance = null;
    }
}
