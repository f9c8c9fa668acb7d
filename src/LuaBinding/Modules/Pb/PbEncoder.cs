using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Modules.Pb;

/// <summary>Writes a Lua table as a message of a loaded type, with lua-protobuf's checks and error texts.</summary>
/// <remarks>
/// Fields go out in number order, read from the table by name with raw access; keys that name no field
/// are ignored. Map entries go out sorted by key so the same table always gives the same bytes. Before a
/// message or enum value is checked and written, the encode hook of its type runs, and a non-nil result
/// is written instead. A message type that is not loaded writes as an empty message.
/// </remarks>
/// <param name="hooks">Absolute index of the state's encode hooks by full type name, or 0 when they are off.</param>
sealed class PbEncoder(PbState pb, Lua state, int hooks)
{
    static readonly PbArgument s_argument = new(2);

    readonly PbSchema _schema = pb.Schema;

    /// <summary>The deepest nesting of messages written; a table that contains itself ends here.</summary>
    public const int MaxDepth = 100;

    readonly Stack<Scratch> _spare = new();

    /// <exception cref="ModuleException">A value does not fit its field, a type is missing, or nesting is too deep.</exception>
    public byte[] Encode(PbMessageType type, int table)
    {
        int top = state.GetTop();
        int value = Hooked(type.FullName, state.AbsIndex(table));
        if (state.Type(value) != LuaType.Table)
            throw s_argument.Error($"table expected from the encode hook of '{type.FullName}', got {state.TypeName(value)}");
        byte[] bytes = Encode(type, value, 1);
        state.SetTop(top);
        return bytes;
    }

    /// <summary>Writes the <paramref name="count"/> values from <paramref name="first"/> on as the fields of <paramref name="type"/> in number order; nil leaves a field out.</summary>
    public byte[] EncodeFields(PbMessageType type, int first, int count)
    {
        var scratch = Rent();
        var fields = type.FieldsByNumber;
        for (int i = 0; i < count && i < fields.Count; i++)
        {
            if (!state.IsNil(first + i))
                WriteField(scratch.Output, type, fields[i], first + i, 1);
        }
        return Return(scratch);
    }

    byte[] Encode(PbMessageType type, int table, int depth)
    {
        var scratch = Rent();
        WriteFields(scratch.Output, type, table, depth);
        return Return(scratch);
    }

    void WriteFields(CodedOutputStream output, PbMessageType type, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels (does a table contain itself?)");
        if (!state.CheckStack(8))
            throw new ModuleException("Lua stack exhausted");
        foreach (var field in type.FieldsByNumber)
        {
            state.PushBuffer(field.NameBytes);
            state.RawGet(table);
            if (!state.IsNil(-1))
                WriteField(output, type, field, state.GetTop(), depth);
            state.Pop(1);
        }
    }

    /// <summary>The index of what to write for the value at <paramref name="value"/>: itself, or the non-nil result of its type's hook, pushed.</summary>
    int Hooked(string typeName, int value) =>
        hooks != 0 && PbHooks.Call(state, hooks, typeName, value) ? state.GetTop() : value;

    void WriteField(CodedOutputStream output, PbMessageType owner, PbField field, int value, int depth)
    {
        RequireType(field);
        var where = new PbFieldPath(owner, field);
        if (!field.IsRepeated)
        {
            WriteSingle(output, field, value, depth, skipZero: !field.HasPresence && !pb.Options.EncodeDefaultValues);
            return;
        }
        if (state.Type(value) != LuaType.Table)
            throw TableExpected(field, value);
        if (field.IsMessage && _schema.Message(field.TypeName) is { IsMapEntry: true } entry)
            WriteMap(output, field, entry, value, where, depth);
        else
            WriteRepeated(output, field, value, where, depth);
    }

    void WriteSingle(CodedOutputStream output, PbField field, int value, int depth, bool skipZero)
    {
        // Only a hook pushes anything here.
        int top = hooks != 0 ? state.GetTop() : 0;
        if (field.HoldsMessage)
        {
            var nested = _schema.MessageOrEmpty(field.TypeName!);
            value = Hooked(nested.FullName, value);
            if (state.Type(value) != LuaType.Table)
                throw TableExpected(field, value);
            if (field.Type == FieldType.Group)
            {
                output.WriteTag(field.Number, WireType.StartGroup);
                WriteFields(output, nested, value, depth + 1);
                output.WriteTag(field.Number, WireType.EndGroup);
            }
            else
            {
                output.WriteTag(field.Number, WireType.LengthDelimited);
                output.WriteBytes(UnsafeByteOperations.UnsafeWrap(Encode(nested, value, depth + 1)));
            }
        }
        else
        {
            var enumType = EnumTypeOf(field);
            if (enumType is not null)
                value = Hooked(enumType.FullName, value);
            var scalar = PbLuaValues.ToScalar(state, value, field, enumType, s_argument);
            if (!(skipZero && scalar.IsZero))
            {
                output.WriteTag(field.Number, PbWire.WireTypeOf(field.Type));
                PbWire.Write(output, field.Type, scalar);
            }
        }
        if (top != 0)
            state.SetTop(top);
    }

    void WriteRepeated(CodedOutputStream output, PbField field, int list, PbFieldPath where, int depth)
    {
        long count = (long)state.RawLen(list);
        if (field.IsPacked)
        {
            // An empty list still writes its field, with no values in it.
            var enumType = EnumTypeOf(field);
            var run = Rent();
            int top = state.GetTop();
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                int value = enumType is null ? top + 1 : Hooked(enumType.FullName, top + 1);
                PbWire.Write(run.Output, field.Type, PbLuaValues.ToScalar(state, value, field, enumType, s_argument));
                state.SetTop(top);
            }
            output.WriteTag(field.Number, WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(Return(run)));
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(list, i);
            if (state.IsNil(-1))
                throw new ModuleException($"{where.At(i)}: value expected, got nil");
            WriteSingle(output, field, state.GetTop(), depth, skipZero: false);
            state.Pop(1);
        }
    }

    void WriteMap(CodedOutputStream output, PbField field, PbMessageType entry, int map, PbFieldPath where, int depth)
    {
        var keyField = entry.Field(1) ?? throw new ModuleException($"{where}: map entry has no key field");
        var valueField = entry.Field(2) ?? throw new ModuleException($"{where}: map entry has no value field");
        RequireType(keyField);
        RequireType(valueField);
        bool textKeys = PbWire.KindOf(keyField.Type) == ScalarKind.Bytes;
        var entries = new List<(PbScalar Key, byte[] Bytes)>();
        state.PushNil();
        while (state.Next(map))
        {
            int value = state.GetTop();
            if (textKeys && state.Type(value - 1) != LuaType.String)
                throw s_argument.Error($"string expected for field '{keyField.Name}', got {state.TypeName(value - 1)}");
            state.PushCopy(value - 1);
            int key = state.GetTop();
            var entryScratch = Rent();
            var keyScalar = PbLuaValues.ToScalar(state, key, keyField, null, s_argument);
            entryScratch.Output.WriteTag(1, PbWire.WireTypeOf(keyField.Type));
            PbWire.Write(entryScratch.Output, keyField.Type, keyScalar);
            WriteSingle(entryScratch.Output, valueField, value, depth, skipZero: false);
            entries.Add((keyScalar, Return(entryScratch)));
            state.Pop(2);
        }
        entries.Sort(static (a, b) => a.Key.Bytes.Length > 0 || b.Key.Bytes.Length > 0
            ? a.Key.Bytes.AsSpan().SequenceCompareTo(b.Key.Bytes)
            : a.Key.Integer.CompareTo(b.Key.Integer));
        foreach (var (_, bytes) in entries)
        {
            output.WriteTag(field.Number, WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(bytes));
        }
    }

    ModuleException TableExpected(PbField field, int value) =>
        s_argument.Error($"table expected at field '{field.Name}', got {state.TypeName(value)}");

    /// <summary>Refuses a field whose type the schema never gave, or named without it being loaded.</summary>
    public static void RequireType(PbField field)
    {
        if (field.Type == 0)
            throw new ModuleException($"unknown type {field.TypeName ?? "<unknown>"}");
    }

    PbEnumType? EnumTypeOf(PbField field) => field.Type == FieldType.Enum ? _schema.Enum(field.TypeName) : null;

    /// <summary>A writer for the bytes of one nested message, packed run or map entry; writers are reused within one encode.</summary>
    Scratch Rent()
    {
        if (_spare.TryPop(out var scratch))
            return scratch;
        var stream = new MemoryStream();
        return new Scratch(stream, new CodedOutputStream(stream, 256));
    }

    /// <summary>The bytes written to <paramref name="scratch"/>, which is then free for reuse.</summary>
    byte[] Return(Scratch scratch)
    {
        scratch.Output.Flush();
        byte[] bytes = scratch.Stream.ToArray();
        scratch.Stream.SetLength(0);
        _spare.Push(scratch);
        return bytes;
    }

    readonly record struct Scratch(MemoryStream Stream, CodedOutputStream Output);
}
