using Engine.IO;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Modules.Pb;

/// <summary>The bodies of the raw functions behind the "pb" module; each takes the handle of a <see cref="PbState"/> first.</summary>
static class PbFunctions
{
    public static int NewState(Lua state)
    {
        ManagedUpvalue.Push(state, new PbState());
        return 1;
    }

    /// <summary>A new full userdata with the metatable at arg 1: the face of a state, buffer or slice.</summary>
    public static int NewObject(Lua state)
    {
        state.NewUserData(0);
        state.PushCopy(1);
        state.SetMetaTable(-2);
        return 1;
    }

    /// <summary>true and the position after the set, or false, the position where reading failed and why.</summary>
    public static int Load(Lua state) => Load(state, state.ToBuffer(2, false) ?? []);

    /// <summary><c>pb.loadfile</c>: as <see cref="Load"/>, with the set read from the file named at arg 2.</summary>
    public static int LoadFile(Lua state)
    {
        string name = RawCall.ReadText(state, 2)!;
        string path = RootedFileName.Resolve(PbFiles.Root(state), name);
        byte[] data;
        try
        {
            data = RegularFile.ReadAllBytes(path, RootedFileName.MaxReadBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PbFiles.Failure(state, name, e);
        }
        return Load(state, data);
    }

    static int Load(Lua state, byte[] data)
    {
        try
        {
            State(state).Schema.Load(data);
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or ModuleException)
        {
            state.PushBoolean(false);
            state.PushInteger(e is ModuleException ? data.Length + 1 : FailurePosition(data));
            RawCall.PushText(state, e.Message);
            return 3;
        }
        state.PushBoolean(true);
        state.PushInteger(data.Length + 1);
        return 2;
    }

    /// <summary>The 1-based position of the first tag, length or value of a descriptor set that cannot be read.</summary>
    static int FailurePosition(byte[] data)
    {
        var input = new PbReader(data);
        return FailurePosition(ref input, FileDescriptorSet.Descriptor, 0) ?? data.Length + 1;
    }

    static int? FailurePosition(ref PbReader input, MessageDescriptor type, int depth)
    {
        while (!input.AtEnd)
        {
            int at = input.Position;
            if (!input.TryReadVarint(out ulong tag))
                return at + 1;
            var wireType = (WireType)(tag & 7);
            int number = tag >> 3 > int.MaxValue ? 0 : (int)(tag >> 3);
            at = input.Position;
            if (wireType == WireType.LengthDelimited && number > 0
                && type.FindFieldByNumber(number) is { FieldType: Google.Protobuf.Reflection.FieldType.Message } field)
            {
                if (!input.TryReadBytes(out var body))
                    return at + 1;
                if (depth < PbDecoder.MaxDepth && FailurePosition(ref body, field.MessageType, depth + 1) is int inner)
                    return inner;
                continue;
            }
            try
            {
                PbWire.Skip(ref input, wireType, number);
            }
            catch (ModuleException)
            {
                return at + 1;
            }
        }
        return null;
    }

    public static int Encode(Lua state)
    {
        var pb = State(state);
        var type = RequireMessage(pb.Schema, state, 2, 1);
        int hooks = pb.Options.UseEncodeHooks && state.Type(4) == LuaType.Table ? 4 : 0;
        state.PushBuffer(new PbEncoder(pb, state, hooks).Encode(type, 3));
        return 1;
    }

    /// <summary>
    /// Decodes arg 3 into the table at arg 4 (a new one when nil); arg 5 holds the default tables, arg 6 the
    /// hooks, args 7 and 8 the metatables of decoded maps and repeated fields.
    /// </summary>
    public static int Decode(Lua state)
    {
        var pb = State(state);
        var type = RequireMessage(pb.Schema, state, 2, 1);
        byte[] data = state.ToBuffer(3, false) ?? [];
        if (state.Type(4) == LuaType.Table)
            state.PushCopy(4);
        else
            state.NewTable();
        Decoder(pb, state, 5).Decode(type, new PbReader(data), state.GetTop());
        return 1;
    }

    /// <summary><c>pb.pack</c>: arg 2 holds the encode hooks, arg 3 names the type, its fields' values follow in number order.</summary>
    public static int Pack(Lua state)
    {
        var pb = State(state);
        var type = RequireMessage(pb.Schema, state, 3, 1);
        int hooks = pb.Options.UseEncodeHooks && state.Type(2) == LuaType.Table ? 2 : 0;
        state.PushBuffer(new PbEncoder(pb, state, hooks).EncodeFields(type, 4, state.GetTop() - 3));
        return 1;
    }

    /// <summary><c>pb.unpack</c>: the values of the fields of the type at arg 2 read from arg 3, in number order; args 4 to 7 as for <see cref="Decode"/>.</summary>
    public static int Unpack(Lua state)
    {
        var pb = State(state);
        var type = RequireMessage(pb.Schema, state, 2, 2);
        byte[] data = state.ToBuffer(3, false) ?? [];
        return Decoder(pb, state, 4).DecodeFields(type, new PbReader(data));
    }

    /// <summary>A decoder over the default tables, hooks and metatables at args <paramref name="first"/> to <paramref name="first"/> + 3.</summary>
    static PbDecoder Decoder(PbState pb, Lua state, int first)
    {
        int hooks = pb.Options.UseDecodeHooks && state.Type(first + 1) == LuaType.Table ? first + 1 : 0;
        int mapMeta = state.Type(first + 2) == LuaType.Table ? first + 2 : 0;
        int listMeta = state.Type(first + 3) == LuaType.Table ? first + 3 : 0;
        return new PbDecoder(pb, state, first, hooks, mapMeta, listMeta);
    }

    public static int Enum(Lua state)
    {
        var type = State(state).Schema.Enum(RawCall.ReadText(state, 2));
        if (type is null)
            state.PushNil();
        else if (state.Type(3) == LuaType.String)
            PushOrNil(state, type.Number(RawCall.ReadText(state, 3)!));
        else if (state.ToIntegerX(3) is long number && number is >= int.MinValue and <= int.MaxValue)
            PushOrNil(state, type.NameOf((int)number));
        else
            state.PushNil();
        return 1;
    }

    /// <summary>The default table of a message type (arg 3 holds the state's default tables), or nil for an unknown type.</summary>
    public static int Defaults(Lua state)
    {
        var pb = State(state);
        if (pb.Schema.Message(RawCall.ReadText(state, 2)) is { } type)
            PbDefaultTables.Push(state, pb, 3, type);
        else
            state.PushNil();
        return 1;
    }

    /// <summary>Forgets every type, one type, or one field of a message type.</summary>
    public static int Clear(Lua state)
    {
        var schema = State(state).Schema;
        string? name = RawCall.ReadText(state, 2);
        if (name is null)
            schema.Clear();
        else if (state.IsNoneOrNil(3))
            schema.Remove(name);
        else if (schema.Message(name) is { } type && FieldOf(state, type, 3) is { } field)
            schema.RemoveField(type, field);
        return 0;
    }

    public static int Option(Lua state)
    {
        state.PushBoolean(State(state).Options.Set(RawCall.ReadText(state, 2) ?? ""));
        return 1;
    }

    public static int Type(Lua state)
    {
        var schema = State(state).Schema;
        string? name = RawCall.ReadText(state, 2);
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
        foreach (var (fullName, name, kind) in State(state).Schema.Types())
        {
            PushRow(state, fullName, name, kind);
            state.RawSetInteger(-2, ++row);
        }
        return 1;
    }

    /// <summary>The row of one field of a message type, or { name, number } of one value of an enum type.</summary>
    public static int Field(Lua state)
    {
        var schema = State(state).Schema;
        string? typeName = RawCall.ReadText(state, 2);
        if (schema.Enum(typeName) is { } enumType)
        {
            string? name = state.Type(3) == LuaType.String ? RawCall.ReadText(state, 3)
                : state.ToIntegerX(3) is long number && number is >= int.MinValue and <= int.MaxValue ? enumType.NameOf((int)number)
                : null;
            if (name is not null && enumType.Number(name) is int value)
                PushEnumRow(state, (name, value));
            else
                state.PushNil();
            return 1;
        }
        var field = schema.Message(typeName) is { } type ? FieldOf(state, type, 3) : null;
        if (field is null)
            state.PushNil();
        else
            PushFieldRow(state, field);
        return 1;
    }

    /// <summary>The rows of every field of a message type, or of every value of an enum type.</summary>
    public static int Fields(Lua state)
    {
        var schema = State(state).Schema;
        string? typeName = RawCall.ReadText(state, 2);
        state.NewTable();
        long row = 0;
        if (schema.Enum(typeName) is { } enumType)
        {
            foreach (var value in enumType.Values)
            {
                PushEnumRow(state, value);
                state.RawSetInteger(-2, ++row);
            }
            return 1;
        }
        foreach (var field in schema.Message(typeName)?.DeclaredFields ?? [])
        {
            PushFieldRow(state, field);
            state.RawSetInteger(-2, ++row);
        }
        return 1;
    }

    static PbField? FieldOf(Lua state, PbMessageType type, int index) =>
        state.Type(index) == LuaType.String
            ? type.Field(RawCall.ReadText(state, index)!)
            : state.ToIntegerX(index) is long number && number is >= 1 and <= int.MaxValue ? type.Field((int)number) : null;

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

    static void PushEnumRow(Lua state, (string Name, int Number) value)
    {
        state.CreateTable(2, 0);
        RawCall.PushText(state, value.Name);
        state.RawSetInteger(-2, 1);
        state.PushInteger(value.Number);
        state.RawSetInteger(-2, 2);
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

    /// <summary>The message type named at <paramref name="index"/>; the script gave the name as argument <paramref name="argument"/>.</summary>
    static PbMessageType RequireMessage(PbSchema schema, Lua state, int index, int argument)
    {
        string name = RawCall.ReadText(state, index)!;
        return schema.Message(name) ?? throw new PbArgument(argument).Error($"type '{name}' does not exists");
    }

    public static PbState State(Lua state) =>
        ManagedUpvalue.Get<PbState>(state, 1) ?? throw new ModuleException("pb.State expected");
}
