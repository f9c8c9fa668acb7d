using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>The options table of <c>encode</c> and <c>dump</c>.</summary>
internal readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray)
{
    /// <summary>Reads the options table at <paramref name="index"/>; anything but a table means the defaults.</summary>
    public static JsonEncodeOptions Read(Lua state, int index)
    {
        if (state.Type(index) != LuaType.Table)
            return default;
        return new JsonEncodeOptions(
            Flag(state, index, "pretty"),
            Flag(state, index, "sort_keys"),
            Flag(state, index, "empty_table_as_array"));
    }

    static bool Flag(Lua state, int index, string name)
    {
        state.PushString(name);
        state.RawGet(index);
        bool value = state.ToBoolean(-1);
        state.Pop(1);
        return value;
    }
}
