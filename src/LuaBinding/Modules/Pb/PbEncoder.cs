using Google.Protobuf;
using KeraLua;
using WireType = Google.Protobuf.WireFormat.WireType;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Writes a Lua table as a message of a loaded type, with lua-protobuf's checks and error texts.</summary>
/// <remarks>
/// Fields go out in number order, read from the table by name with raw access; keys that name no field
/// are ignored. Map entries go out sorted by key so the same table always gives the same bytes. Before a
/// message is written its encode hook runs, and a non-nil result is written instead.
/// </remarks>
/// <param name="hooks">Absolute index of the state's encode hooks by full type name, or 0 when they are off.</param>
internal sealed class PbEncoder(PbState pb, Lua state, int hooks)
{
    static readonly PbArgument s_argument = new(2, "encode");

    readonly PbSchema _schema = pb.Schema;

    /// <summary>The deepest nesting of messages written; a table that contains itself ends here.</summary>
    public const int MaxDepth = 100;

    readonly Stack<Scratch> _spare = new();

    /// <exception cref="ModuleException">A value does not fit its field, a type is missing, or nesting is too deep.</exception>
    public byte[] Encode(PbMessageType type, int table) => Encode(type, state.AbsIndex(table), 1);

    byte[] Encode(PbMessageType type, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels (does a table contain itself?)");
        if (!state.CheckStack(8))
            throw new ModuleException("Lua stack exhausted");
        int top = state.GetTop();
        table = Hook(type, table);
        var scratch = Rent();
        foreach (var field in type.FieldsByNumber)
        {
            state.PushBuffer(field.NameBytes);
            state.RawGet(table);
            if (!state.IsNil(-1))
                WriteField(scratch.Output, type, field, state.GetTop(), depth);
            state.Pop(1);
        }
        state.SetTop(top);
        return Return(scratch);
    }

    /// <summary>The index of what to write for the table at <paramref name="table"/>: itself, or the non-nil result of its type's hook.</summary>
    int Hook(PbMessageType type, int table)
    {
        if (hooks == 0 || !PbHooks.Call(state, hooks, type, table))
            return table;
        if (state.Type(-1) != LuaType.Table)
            throw s_argument.Error($"table expected from the encode hook of '{type.FullName}', got {state.TypeName(-1)}");
        return state.GetTop();
    }

    void WriteField(CodedOutputStream output, PbMessageType owner, PbField field, int value, int depth)
    {
        var where = new PbFieldPath(owner, field);
        RequireWritableType(field, where);
        if (field.IsRepeated && state.Type(value) != LuaType.Table)
            throw TableExpected(field, value);

        if (field.IsRepeated && MessageTypeOf(field, where) is { IsMapEntry: true } entry)
            WriteMap(output, field, entry, value, where, depth);
        else if (field.IsRepeated)
            WriteRepeated(output, field, value, where, depth);
        else
            WriteSingle(output, field, value, where, depth, skipZero: !field.HasPresence && !pb.Options.EncodeDefaultValues);
    }

    void WriteSingle(CodedOutputStream output, PbField field, int value, PbFieldPath where, int depth, bool skipZero)
    {
        if (field.IsMessage)
        {
            var nested = MessageTypeOf(field, where)!;
            if (state.Type(value) != LuaType.Table)
                throw TableExpected(field, value);
            output.WriteTag(field.Number, WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(Encode(nested, value, depth + 1)));
            return;
        }
        var scalar = PbLuaValues.ToScalar(state, value, field, EnumTypeOf(field), s_argument);
        if (skipZero && scalar.IsZero)
            return;
        output.WriteTag(field.Number, PbWire.WireTypeOf(field.Type));
        PbWire.Write(output, field.Type, scalar);
    }

    void WriteRepeated(CodedOutputStream output, PbField field, int list, PbFieldPath where, int depth)
    {
        long count = (long)state.RawLen(list);
        if (field.IsPacked)
        {
            if (count == 0)
                return;
            var enumType = EnumTypeOf(field);
            var run = Rent();
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                PbWire.Write(run.Output, field.Type, PbLuaValues.ToScalar(state, state.GetTop(), field, enumType, s_argument));
                state.Pop(1);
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
            WriteSingle(output, field, state.GetTop(), where.At(i), depth, skipZero: false);
            state.Pop(1);
        }
    }

    void WriteMap(CodedOutputStream output, PbField field, PbMessageType entry, int map, PbFieldPath where, int depth)
    {
        var keyField = entry.Field(1) ?? throw new ModuleException($"{where}: map entry has no key field");
        var valueField = entry.Field(2) ?? throw new ModuleException($"{where}: map entry has no value field");
        RequireWritableType(keyField, where.Of("key"));
        RequireWritableType(valueField, where.Of("value"));
        var entries = new List<(PbScalar Key, byte[] Bytes)>();
        state.PushNil();
        while (state.Next(map))
        {
            int value = state.GetTop();
            state.PushCopy(value - 1);
            int key = state.GetTop();
            var entryScratch = Rent();
            var keyScalar = PbLuaValues.ToScalar(state, key, keyField, null, s_argument);
            entryScratch.Output.WriteTag(1, PbWire.WireTypeOf(keyField.Type));
            PbWire.Write(entryScratch.Output, keyField.Type, keyScalar);
            WriteSingle(entryScratch.Output, valueField, value, where.Of("value"), depth, skipZero: false);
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

    static void RequireWritableType(PbField field, PbFieldPath where)
    {
        if (field.Type == FieldType.Group)
            throw new ModuleException($"{where}: group fields are not supported");
        if (field.Type == 0)
            throw new ModuleException($"{where}: type '{field.TypeName}' is not loaded");
    }

    PbMessageType? MessageTypeOf(PbField field, PbFieldPath where)
    {
        if (!field.IsMessage)
            return null;
        return _schema.Message(field.TypeName) ?? throw new ModuleException($"{where}: type '{field.TypeName}' is not loaded");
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
