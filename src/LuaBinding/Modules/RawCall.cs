using System.Text;
using KeraLua;

namespace LuaBinding.Modules;

/// <summary>
/// Runs the body of a raw C# function reached from Lua. Results are prefixed with <c>true</c>; any
/// exception becomes <c>false, message</c>, which the module's Lua wrapper raises, with a third
/// <c>true</c> when the message is a script's own error, or a third <c>false</c> and a fourth
/// argument number when the message is about that argument.
/// </summary>
static class RawCall
{
    public static int Run(IntPtr luaState, Func<Lua, int> body)
    {
        Lua? state = null;
        int top = 0;
        try
        {
            state = Lua.FromIntPtr(luaState);
            if (state is null)
                return 0;
            top = state.GetTop();
            int results = body(state);
            state.PushBoolean(true);
            state.Insert(-(results + 1));
            return results + 1;
        }
        catch (Exception e)
        {
            if (state is null)
                return 0;
            try
            {
                state.SetTop(top);
                state.PushBoolean(false);
                PushText(state, e is ModuleException ? e.Message : $"{e.GetType().Name}: {e.Message}");
                if (e is ModuleException { Argument: > 0 } argument)
                {
                    state.PushBoolean(false);
                    state.PushInteger(argument.Argument);
                    return 4;
                }
                if (e is not ModuleException { IsScriptError: true })
                    return 2;
                state.PushBoolean(true);
                return 3;
            }
            catch (Exception)
            {
                return 0;
            }
        }
    }

    /// <summary>Pushes <paramref name="text"/> as UTF-8, whatever encoding the state is set to.</summary>
    public static void PushText(Lua state, string text) => state.PushBuffer(Encoding.UTF8.GetBytes(text));

    /// <summary>The string at <paramref name="index"/> read as UTF-8, or null when the value is not a string.</summary>
    public static string? ReadText(Lua state, int index) =>
        state.Type(index) == LuaType.String ? Encoding.UTF8.GetString(state.ToBuffer(index, false)) : null;
}
