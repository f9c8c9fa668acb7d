using Host;
using LuaBinding;

namespace XSocket;

/// <summary>
/// A callback a script handed to the socket bridge: a Lua function, or the name of a global Lua
/// function looked up when the callback fires (a missing function means no call).
/// </summary>
sealed class ScriptCallback
{
    readonly LuaFunctionRef? function;
    readonly string? globalName;

    ScriptCallback(LuaFunctionRef? function, string? globalName)
    {
        this.function = function;
        this.globalName = globalName;
    }

    /// <summary>The callback for a script value: a function, a function name, or null for anything else.</summary>
    public static ScriptCallback? From(object? value) => value switch
    {
        LuaFunctionRef f => new ScriptCallback(f, null),
        string { Length: > 0 } name => new ScriptCallback(null, name),
        _ => null,
    };

    /// <summary>Calls with a message's id, error and body, without boxing them or copying the body first.</summary>
    public void Invoke(int id, int error, ReadOnlySpan<byte> body)
    {
        if (function is not null)
        {
            function.Call(id, error, body);
            return;
        }
        Invoke((object)id, error, body.ToArray());
    }

    public void Invoke(params object?[] arguments)
    {
        if (function is not null)
        {
            function.Invoke(arguments);
            return;
        }
        var env = LuaEnvSingleton.instance;
        if (env is null || env.IsDisposed)
            return;
        using var named = env.GetFunction(globalName!);
        named?.Invoke(arguments);
    }
}
