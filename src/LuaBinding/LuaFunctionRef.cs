using KeraLua;

namespace LuaBinding;

/// <summary>
/// A Lua function the host keeps and calls. Calls never throw: a Lua error goes to the
/// environment's <see cref="LuaEnv.CallbackError"/> handler (by default the engine log) with its
/// message and Lua traceback, and the call returns normally. Calls belong on
/// the main thread, like every use of the environment. The typed calls (a number, a boolean, two
/// integers and bytes) do not allocate.
/// </summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>Calls the function without arguments.</summary>
    public void Call()
    {
        if (!IsLive)
            return;
        Lua s = Env.State;
        int top = Prepare(s);
        Finish(s, top, Run(s, 0, 0, top));
    }

    /// <summary>Calls the function with one number (a frame's delta time, say).</summary>
    public void Call(double value)
    {
        if (!IsLive)
            return;
        Lua s = Env.State;
        int top = Prepare(s);
        s.PushNumber(value);
        Finish(s, top, Run(s, 1, 0, top));
    }

    /// <summary>Calls the function with one boolean (focus or pause, say).</summary>
    public void Call(bool value)
    {
        if (!IsLive)
            return;
        Lua s = Env.State;
        int top = Prepare(s);
        s.PushBoolean(value);
        Finish(s, top, Run(s, 1, 0, top));
    }

    /// <summary>Calls the function with two integers and a byte string (a message's id, error and body, say).</summary>
    public void Call(long first, long second, ReadOnlySpan<byte> bytes)
    {
        if (!IsLive)
            return;
        Lua s = Env.State;
        int top = Prepare(s);
        s.PushInteger(first);
        s.PushInteger(second);
        Exposure.LuaText.PushBytes(s, bytes);
        Finish(s, top, Run(s, 3, 0, top));
    }

    /// <summary>Calls the function with any arguments and returns its results (none after an error).</summary>
    public object?[] Invoke(params object?[] arguments)
    {
        if (!IsLive)
            return [];
        Lua s = Env.State;
        if (!s.CheckStack(arguments.Length + 4))
        {
            Engine.Diagnostics.EngineLog.Error($"too many arguments for a Lua function: {arguments.Length}");
            return [];
        }
        int top = Prepare(s);
        try
        {
            foreach (object? argument in arguments)
                Env.Marshal.Push(s, argument);
        }
        catch (Exception e)
        {
            s.SetTop(top);
            Engine.Diagnostics.EngineLog.Error($"cannot pass the arguments to a Lua function: {e.Message}");
            return [];
        }
        LuaStatus status = Run(s, arguments.Length, -1, top);
        if (Env.IsDisposed)
            return [];
        if (status != LuaStatus.OK)
        {
            Finish(s, top, status);
            return [];
        }
        return Env.TakeResults(s, top);
    }

    /// <summary>The first result of a call, for host callbacks made from this function.</summary>
    internal object? InvokeForResult(object?[] arguments) => Invoke(arguments) is [var first, ..] ? first : null;

    int Prepare(Lua s)
    {
        int top = s.GetTop();
        Env.PushMessageHandler(s);
        s.RawGetInteger(LuaRegistry.Index, Reference);
        return top;
    }

    LuaStatus Run(Lua s, int arguments, int results, int top) => Env.ProtectedCall(s, arguments, results, top + 1);

    void Finish(Lua s, int top, LuaStatus status)
    {
        if (Env.IsDisposed)
            return;
        if (status != LuaStatus.OK)
        {
            var (message, traceback) = Env.ReadError(s);
            s.SetTop(top);
            Env.ReportCallbackError(message, traceback);
            return;
        }
        s.SetTop(top);
    }
}
