using KeraLua;

namespace LuaBinding.Modules.Pb;

/// <summary>The decode and encode hooks of a state: Lua functions by full type name, called with the value alone.</summary>
static class PbHooks
{
    /// <summary>Calls the hook of the type named <paramref name="fullName"/> on the value at <paramref name="value"/>; true, with the result pushed, when it gave one that is not nil.</summary>
    /// <param name="hooks">Absolute index of the hooks table.</param>
    /// <exception cref="ModuleException">The hook raised an error, which is passed on as the script's own.</exception>
    public static bool Call(Lua state, int hooks, string fullName, int value)
    {
        RawCall.PushText(state, fullName);
        if (state.RawGet(hooks) != LuaType.Function)
        {
            state.Pop(1);
            return false;
        }
        state.PushCopy(value);
        if (state.PCall(1, 1, 0) != LuaStatus.OK)
            throw new ModuleException(RawCall.ReadText(state, -1) ?? "error in hook of " + fullName) { IsScriptError = true };
        if (!state.IsNil(-1))
            return true;
        state.Pop(1);
        return false;
    }
}
