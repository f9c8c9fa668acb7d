using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>The options table of <c>encode</c> and <c>dump</c>.</summary>
readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray, int MaxDepth)
{
    /// <summary>rapidjson's depth limit when the options do not set <c>max_depth</c>.</summary>
    public const int DefaultMaxDepth = 128;

    /// <summary>A value copied into a document, as deep as a document's text may nest.</summary>
    public static JsonEncodeOptions ForTree { get; } = new(false, false, false, JsonReader<JsonTreeBuilder>.MaxDepth);

    /// <summary>Reads the options table at <paramref name="index"/>; anything but a table means the defaults.</summary>
    /// <remarks>Flags read by truth, <c>max_depth</c> when it is a number, as rapidjson reads them.</remarks>
    public static JsonEncodeOptions Read(Lua state, int index)
    {
        if (state.Type(index) != LuaType.Table)
            return new JsonEncodeOptions(false, false, false, DefaultMaxDepth);
        return new JsonEncodeOptions(
            Flag(state, index, "pretty"),
            Flag(state, index, "sort_keys"),
            Flag(state, index, "empty_table_as_array"),
            Depth(state, index));
    }

    static bool Flag(Lua state, int index, string name)
    {
        state.PushString(name);
        state.RawGet(index);
        bool value = state.ToBoolean(-1);
        state.Pop(1);
        return value;
    }

    static int Depth(Lua state, int index)
    {
        state.PushString("max_depth");
        state.RawGet(index);
        int depth = state.ToNumberX(-1) is double number ? (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue) : DefaultMaxDepth;
        state.Pop(1);
        return depth;
    }
}
