using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>The bodies of the raw functions behind the "pb" module; each reads the schema from its upvalue.</summary>
internal static class PbFunctions
{
    public static int Load(Lua state)
    {
        byte[] data = state.ToBuffer(1, false);
        Schema(state).Load(data);
        state.PushInteger(data.Length);
        return 1;
    }

    public static int Encode(Lua state)
    {
        var schema = Schema(state);
        var type = RequireMessage(schema, state);
        state.PushBuffer(new PbEncoder(schema, state).Encode(type, 2));
        return 1;
    }

    public static int Decode(Lua state)
    {
        var schema = Schema(state);
        var type = RequireMessage(schema, state);
        new PbDecoder(schema, state).Push(type, state.ToBuffer(2, false));
        return 1;
    }

    public static int Enum(Lua state)
    {
        var type = Schema(state).Enum(RawCall.ReadText(state, 1));
        if (type is null)
            state.PushNil();
        else if (state.Type(2) == LuaType.String)
            PushOrNil(state, type.Number(RawCall.ReadText(state, 2)!));
        else if (state.ToIntegerX(2) is long number && number is >= int.MinValue and <= int.MaxValue)
            PushOrNil(state, type.NameOf((int)number));
        else
            state.PushNil();
        return 1;
    }

    /// <summary>A fresh table of the defaults of every singular scalar field.</summary>
    public static int Defaults(Lua state)
    {
        var schema = Schema(state);
        var type = schema.Message(RawCall.ReadText(state, 1));
        if (type is null)
        {
            state.PushNil();
            return 1;
        }
        state.NewTable();
        foreach (var field in type.DeclaredFields)
        {
            if (field.IsRepeated || field.IsMessage || field.Type is FieldType.Group or 0)
                continue;
            state.PushBuffer(field.NameBytes);
            PbLuaValues.PushDefault(state, field, schema.Enum(field.TypeName));
            state.RawSet(-3);
        }
        return 1;
    }

    public static int Clear(Lua state)
    {
        var schema = Schema(state);
        if (RawCall.ReadText(state, 1) is string name)
            schema.Remove(name);
        else
            schema.Clear();
        return 0;
    }

    public static int Type(Lua state)
    {
        var schema = Schema(state);
        string? name = RawCall.ReadText(state, 1);
        if (schema.Message(name) is { } message)
            PushRow(state, message.FullName, message.Name, message.IsMapEntry ? "map" : "message");
        else if (schema.Enum(name) is { } enumType)
            PushRow(state, enumType.FullName, enumType.Name, "enum");
        else
            state.PushNil();
        return 1;
    }

    public static int Types(Lua state)
    {
        state.NewTable();
        long row = 0;
        foreach (var (fullName, name, kind) in Schema(state).Types())
        {
            PushRow(state, fullName, name, kind);
            state.RawSetInteger(-2, ++row);
        }
        return 1;
    }

    public static int Field(Lua state)
    {
        var type = Schema(state).Message(RawCall.ReadText(state, 1));
        var field = state.Type(2) == LuaType.String
            ? type?.Field(RawCall.ReadText(state, 2)!)
            : state.ToIntegerX(2) is long number && number is >= 1 and <= int.MaxValue ? type?.Field((int)number) : null;
        if (field is null)
            state.PushNil();
        else
            PushFieldRow(state, field);
        return 1;
    }

    public static int Fields(Lua state)
    {
        var type = Schema(state).Message(RawCall.ReadText(state, 1));
        state.NewTable();
        long row = 0;
        foreach (var field in type?.DeclaredFields ?? [])
        {
            PushFieldRow(state, field);
            state.RawSetInteger(-2, ++row);
        }
        return 1;
    }

    /// <summary>Pushes { name, number, type, default, label, oneof name, oneof index }, as <c>pb.field</c> returns them.</summary>
    static void PushFieldRow(Lua state, PbField field)
    {
        state.CreateTable(7, 0);
        RawCall.PushText(state, field.Name);
        state.RawSetInteger(-2, 1);
        state.PushInteger(field.Number);
        state.RawSetInteger(-2, 2);
        RawCall.PushText(state, PbTypeNames.Of(field));
        state.RawSetInteger(-2, 3);
        if (field.DefaultText is not null)
        {
            RawCall.PushText(state, field.DefaultText);
            state.RawSetInteger(-2, 4);
        }
        RawCall.PushText(state, !field.IsRepeated ? "optional" : field.IsPacked ? "packed" : "repeated");
        state.RawSetInteger(-2, 5);
        if (field.OneofName is not null)
        {
            RawCall.PushText(state, field.OneofName);
            state.RawSetInteger(-2, 6);
            state.PushInteger(field.OneofIndex);
            state.RawSetInteger(-2, 7);
        }
    }

    static void PushRow(Lua state, params ReadOnlySpan<string> values)
    {
        state.CreateTable(values.Length, 0);
        for (int i = 0; i < values.Length; i++)
        {
            RawCall.PushText(state, values[i]);
            state.RawSetInteger(-2, i + 1);
        }
    }

    static void PushOrNil(Lua state, int? number)
    {
        if (number is int value)
            state.PushInteger(value);
        else
            state.PushNil();
    }

    static void PushOrNil(Lua state, string? text)
    {
        if (text is null)
            state.PushNil();
        else
            RawCall.PushText(state, text);
    }

    static PbMessageType RequireMessage(PbSchema schema, Lua state)
    {
        string name = RawCall.ReadText(state, 1)!;
        return schema.Message(name) ?? throw new ModuleException($"unknown message type '{name}'");
    }

    static PbSchema Schema(Lua state) =>
        ManagedUpvalue.Get<PbSchema>(state) ?? throw new ModuleException("the pb module was released");
}
