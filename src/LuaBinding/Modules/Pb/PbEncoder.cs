using Google.Protobuf;
using KeraLua;
using WireType = Google.Protobuf.WireFormat.WireType;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Writes a Lua table as a message of a loaded type.</summary>
/// <remarks>
/// Fields go out in number order, read from the table by name with raw access; keys that name no field
/// are ignored. Map entries go out sorted by key so the same table always gives the same bytes.
/// </remarks>
internal sealed class PbEncoder(PbSchema schema, Lua state)
{
    /// <summary>The deepest nesting of messages written; a table that contains itself ends here.</summary>
    public const int MaxDepth = 100;

    /// <exception cref="ModuleException">A value does not fit its field, a type is missing, or nesting is too deep.</exception>
    public byte[] Encode(PbMessageType type, int table) => Encode(type, state.AbsIndex(table), 1);

    byte[] Encode(PbMessageType type, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels (does a table contain itself?)");
        if (!state.CheckStack(6))
            throw new ModuleException("Lua stack exhausted");
        using var buffer = new MemoryStream();
        var output = new CodedOutputStream(buffer);
        foreach (var field in type.FieldsByNumber)
        {
            state.PushBuffer(field.NameBytes);
            state.RawGet(table);
            if (!state.IsNil(-1))
                WriteField(output, type, field, state.GetTop(), depth);
            state.Pop(1);
        }
        output.Flush();
        return buffer.ToArray();
    }

    void WriteField(CodedOutputStream output, PbMessageType owner, PbField field, int value, int depth)
    {
        string where = $"field '{field.Name}' of '{owner.FullName}'";
        if (field.Type == FieldType.Group)
            throw new ModuleException($"{where}: group fields are not supported");
        if (field.Type == 0)
            throw new ModuleException($"{where}: type '{field.TypeName}' is not loaded");
        if (field.IsRepeated && state.Type(value) != LuaType.Table)
            throw new ModuleException($"{where}: table expected, got {state.TypeName(value)}");

        if (field.IsRepeated && MessageTypeOf(field, where) is { IsMapEntry: true } entry)
            WriteMap(output, field, entry, value, where, depth);
        else if (field.IsRepeated)
            WriteRepeated(output, field, value, where, depth);
        else
            WriteSingle(output, field, value, where, depth, skipZero: !field.HasPresence);
    }

    void WriteSingle(CodedOutputStream output, PbField field, int value, string where, int depth, bool skipZero)
    {
        if (field.IsMessage)
        {
            var nested = MessageTypeOf(field, where)!;
            if (state.Type(value) != LuaType.Table)
                throw new ModuleException($"{where}: table expected, got {state.TypeName(value)}");
            output.WriteTag(field.Number, WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(Encode(nested, value, depth + 1)));
            return;
        }
        var scalar = PbLuaValues.ToScalar(state, value, field.Type, EnumTypeOf(field), where);
        if (skipZero && scalar.IsZero)
            return;
        output.WriteTag(field.Number, PbWire.WireTypeOf(field.Type));
        PbWire.Write(output, field.Type, scalar);
    }

    void WriteRepeated(CodedOutputStream output, PbField field, int list, string where, int depth)
    {
        long count = (long)state.RawLen(list);
        if (field.IsPacked)
        {
            if (count == 0)
                return;
            var enumType = EnumTypeOf(field);
            using var run = new MemoryStream();
            var packed = new CodedOutputStream(run);
            for (long i = 1; i <= count; i++)
            {
                state.RawGetInteger(list, i);
                PbWire.Write(packed, field.Type, PbLuaValues.ToScalar(state, state.GetTop(), field.Type, enumType, $"{where}[{i}]"));
                state.Pop(1);
            }
            packed.Flush();
            output.WriteTag(field.Number, WireType.LengthDelimited);
            output.WriteBytes(UnsafeByteOperations.UnsafeWrap(run.ToArray()));
            return;
        }
        for (long i = 1; i <= count; i++)
        {
            state.RawGetInteger(list, i);
            if (state.IsNil(-1))
                throw new ModuleException($"{where}[{i}]: value expected, got nil");
            WriteSingle(output, field, state.GetTop(), $"{where}[{i}]", depth, skipZero: false);
            state.Pop(1);
        }
    }

    void WriteMap(CodedOutputStream output, PbField field, PbMessageType entry, int map, string where, int depth)
    {
        var keyField = entry.Field(1) ?? throw new ModuleException($"{where}: map entry has no key field");
        var valueField = entry.Field(2) ?? throw new ModuleException($"{where}: map entry has no value field");
        var entries = new List<(PbScalar Key, byte[] Bytes)>();
        state.PushNil();
        while (state.Next(map))
        {
            int value = state.GetTop();
            state.PushCopy(value - 1);
            int key = state.GetTop();
            using var buffer = new MemoryStream();
            var entryOutput = new CodedOutputStream(buffer);
            var keyScalar = PbLuaValues.ToScalar(state, key, keyField.Type, null, $"{where} key");
            entryOutput.WriteTag(1, PbWire.WireTypeOf(keyField.Type));
            PbWire.Write(entryOutput, keyField.Type, keyScalar);
            WriteSingle(entryOutput, valueField, value, $"{where}[{RawCall.ReadText(state, key) ?? keyScalar.Integer.ToString()}]", depth, skipZero: false);
            entryOutput.Flush();
            entries.Add((keyScalar, buffer.ToArray()));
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

    PbMessageType? MessageTypeOf(PbField field, string where)
    {
        if (!field.IsMessage)
            return null;
        return schema.Message(field.TypeName) ?? throw new ModuleException($"{where}: type '{field.TypeName}' is not loaded");
    }

    PbEnumType? EnumTypeOf(PbField field) => field.Type == FieldType.Enum ? schema.Enum(field.TypeName) : null;
}
