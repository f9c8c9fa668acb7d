using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>
/// The default table of each message type, as <c>pb.defaults</c> gives it: the schema's defaults and, for
/// fields without presence, their zero values; its <c>__index</c> is itself, so it serves as a metatable.
/// Tables are made once per state and kept in the state's Lua table of default tables.
/// </summary>
static class PbDefaultTables
{
    /// <summary>Pushes the default table of <paramref name="type"/>, making it when the state has none yet.</summary>
    /// <param name="defaults">Absolute index of the state's table of default tables.</param>
    public static void Push(Lua state, PbState pb, int defaults, PbMessageType type)
    {
        RawCall.PushText(state, type.FullName);
        if (state.RawGet(defaults) == LuaType.Table)
            return;
        state.Pop(1);
        state.NewTable();
        int table = state.GetTop();
        foreach (var field in type.DeclaredFields)
        {
            if (!HasDefault(field))
                continue;
            state.PushBuffer(field.NameBytes);
            PbLuaValues.PushDefault(state, field, field.Type == FieldType.Enum ? pb.Schema.Enum(field.TypeName) : null, pb.Options);
            state.RawSet(table);
        }
        state.PushString("__index");
        state.PushCopy(table);
        state.RawSet(table);
        RawCall.PushText(state, type.FullName);
        state.PushCopy(table);
        state.RawSet(defaults);
    }

    /// <summary>Copies the defaults of the fields of <paramref name="type"/> from one table to another.</summary>
    public static void CopyInto(Lua state, PbMessageType type, int from, int to)
    {
        foreach (var field in type.DeclaredFields)
        {
            state.PushBuffer(field.NameBytes);
            state.PushBuffer(field.NameBytes);
            state.RawGet(from);
            state.RawSet(to);
        }
    }

    static bool HasDefault(PbField field) =>
        !field.IsRepeated && !field.IsMessage && field.Type is not (FieldType.Group or 0)
        && (field.DefaultText is not null || !field.HasPresence);
}
