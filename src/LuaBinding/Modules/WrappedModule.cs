using Engine.Diagnostics;
using KeraLua;

namespace LuaBinding.Modules;

/// <summary>
/// Builds a module table by running a Lua chunk over a table of raw C# functions. The chunk owns
/// every error the module raises, so that no Lua error is ever raised from C#.
/// </summary>
static class WrappedModule
{
    /// <summary>
    /// Loads <paramref name="wrapperSource"/>, calls it with the table that <paramref name="pushRawTable"/>
    /// pushes and leaves its result on the stack. On any failure it logs and leaves an empty table.
    /// </summary>
    public static int Open(Lua state, string moduleName, string wrapperSource, Action<Lua> pushRawTable)
    {
        int top = state.GetTop();
        try
        {
            if (state.LoadString(wrapperSource, "=" + moduleName) == LuaStatus.OK)
            {
                pushRawTable(state);
                if (state.PCall(1, 1, 0) == LuaStatus.OK)
                    return 1;
            }
            EngineLog.Error($"[{moduleName} Open] {state.ToString(-1, false)}");
        }
        catch (Exception e)
        {
            EngineLog.Error($"[{moduleName} Open] {e}");
        }
        state.SetTop(top);
        state.NewTable();
        return 1;
    }

    /// <summary>
    /// Sets field <paramref name="name"/> of the table at <paramref name="table"/> to <paramref name="function"/>,
    /// closed over the value at <paramref name="upvalue"/> (both absolute indices).
    /// </summary>
    public static void SetClosure(Lua state, int table, string name, LuaFunction function, int upvalue)
    {
        state.PushCopy(upvalue);
        state.PushCClosure(function, 1);
        state.SetField(table, name);
    }
}
