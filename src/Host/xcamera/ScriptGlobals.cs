using Host;

namespace XCamera;

/// <summary>Calls global Lua functions by name, looked up at each call; a missing function or environment means no call.</summary>
static class ScriptGlobals
{
    public static void Call(string name, params object?[] arguments)
    {
        if (LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        using var function = env.GetFunction(name);
        function?.Invoke(arguments);
    }
}
