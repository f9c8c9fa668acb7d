using System.Runtime.InteropServices;
using Google.Protobuf;
using KeraLua;
using WireType = Google.Protobuf.WireFormat.WireType;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Reads a message of a loaded type into a Lua table.</summary>
/// <remarks>
/// Follows lua-protobuf's default options: enums read as names (numbers when unknown), 64-bit values as
/// integers (unsigned ones by bit pattern), proto3 scalars that are absent read as their defaults.
/// Unknown fields and fields whose wire type does not match are skipped; a repeated scalar field
/// accepts packed and unpacked values alike. A message field seen twice merges, as protobuf does.
/// </remarks>
internal sealed class PbDecoder(PbSchema schema, Lua state)
{
    /// <summary>The deepest nesting of messages read.</summary>
    public const int MaxDepth = 100;

    /// <summary>Pushes a table with the message in <paramref name="data"/>.</summary>
    /// <exception cref="InvalidProtocolBufferException">The bytes are malformed.</exception>
    /// <exception cref="ModuleException">A type is missing or nesting is too deep.</exception>
    public void Push(PbMessageType type, byte[] data)
    {
        state.NewTable();
        Decode(type, new CodedInputStream(data), state.GetTop(), 1);
    }

    void Decode(PbMessageType type, CodedInputStream input, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels");
        if (!state.CheckStack(8))
            throw new ModuleException("Lua stack exhausted");
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            var field = type.Field(WireFormat.GetTagFieldNumber(tag));
            var wireType = WireFormat.GetTagWireType(tag);
            if (field is null || !ReadField(type, field, wireType, input, table, depth))
                input.SkipLastField();
        }
        FillDefaults(type, table, all: false);
    }

    /// <summary>Reads one occurrence of <paramref name="field"/>; false when the wire type does not fit it.</summary>
    bool ReadField(PbMessageType owner, PbField field, WireType wireType, CodedInputStream input, int table, int depth)
    {
        if (field.Type is FieldType.Group or 0)
            return false;
        bool packedRun = field.IsRepeated && wireType == WireType.LengthDelimited && PbWire.IsPackable(field.Type);
        if (!packedRun && wireType != PbWire.WireTypeOf(field.Type))
            return false;

        var messageType = field.IsMessage
            ? schema.Message(field.TypeName) ?? throw new ModuleException($"type '{field.TypeName}' of field '{field.Name}' is not loaded")
            : null;

        if (!field.IsRepeated)
        {
            if (messageType is not null)
            {
                Decode(messageType, Nested(input), Subtable(table, field.NameBytes), depth + 1);
                state.Pop(1);
            }
            else
            {
                SetScalar(table, field, PbWire.Read(input, field.Type));
            }
            if (field.OneofName is not null)
                MarkOneof(owner, table, field);
            return true;
        }

        int list = Subtable(table, field.NameBytes);
        if (messageType is { IsMapEntry: true })
            ReadMapEntry(messageType, input, list, depth);
        else if (messageType is not null)
        {
            state.NewTable();
            Decode(messageType, Nested(input), state.GetTop(), depth + 1);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        else if (packedRun)
        {
            var run = Nested(input);
            var enumType = EnumTypeOf(field);
            while (!run.IsAtEnd)
            {
                PbLuaValues.Push(state, field.Type, PbWire.Read(run, field.Type), enumType);
                state.RawSetInteger(list, (long)state.RawLen(list) + 1);
            }
        }
        else
        {
            PbLuaValues.Push(state, field.Type, PbWire.Read(input, field.Type), EnumTypeOf(field));
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        state.Pop(1);
        return true;
    }

    void ReadMapEntry(PbMessageType entry, CodedInputStream input, int map, int depth)
    {
        state.NewTable();
        int pair = state.GetTop();
        Decode(entry, Nested(input), pair, depth + 1);
        FillDefaults(entry, pair, all: true);
        if (entry.Field(1) is { } key && entry.Field(2) is { } value)
        {
            state.PushBuffer(key.NameBytes);
            state.RawGet(pair);
            state.PushBuffer(value.NameBytes);
            state.RawGet(pair);
            if (state.IsNil(-1) && value.IsMessage && schema.Message(value.TypeName) is { } valueType)
            {
                state.Pop(1);
                Push(valueType, []);
            }
            if (IsUsableKey(-2) && !state.IsNil(-1))
                state.RawSet(map);
            else
                state.Pop(2);
        }
        state.Pop(1);
    }

    /// <summary>A value that <c>rawset</c> takes as a key without raising an error (not nil, not NaN).</summary>
    bool IsUsableKey(int index) =>
        state.Type(index) switch
        {
            LuaType.Nil => false,
            LuaType.Number => state.IsInteger(index) || !double.IsNaN(state.ToNumber(index)),
            _ => true,
        };

    /// <summary>A stream over the length-delimited bytes that come next in <paramref name="input"/>.</summary>
    static CodedInputStream Nested(CodedInputStream input)
    {
        var bytes = input.ReadBytes();
        return MemoryMarshal.TryGetArray(bytes.Memory, out var segment)
            ? new CodedInputStream(segment.Array!, segment.Offset, segment.Count)
            : new CodedInputStream(bytes.ToByteArray());
    }

    /// <summary>Pushes the table stored under <paramref name="key"/>, creating it when absent.</summary>
    int Subtable(int table, byte[] key)
    {
        state.PushBuffer(key);
        state.RawGet(table);
        if (state.Type(-1) != LuaType.Table)
        {
            state.Pop(1);
            state.NewTable();
            state.PushBuffer(key);
            state.PushCopy(-2);
            state.RawSet(table);
        }
        return state.GetTop();
    }

    void SetScalar(int table, PbField field, in PbScalar value)
    {
        state.PushBuffer(field.NameBytes);
        PbLuaValues.Push(state, field.Type, value, EnumTypeOf(field));
        state.RawSet(table);
    }

    /// <summary>Records which member of a oneof is set (under the oneof's name) and drops the others.</summary>
    void MarkOneof(PbMessageType owner, int table, PbField field)
    {
        RawCall.PushText(state, field.OneofName!);
        state.PushBuffer(field.NameBytes);
        state.RawSet(table);
        foreach (var other in owner.DeclaredFields)
        {
            if (other.OneofIndex != field.OneofIndex || other == field)
                continue;
            state.PushBuffer(other.NameBytes);
            state.PushNil();
            state.RawSet(table);
        }
    }

    void FillDefaults(PbMessageType type, int table, bool all)
    {
        foreach (var field in type.DeclaredFields)
        {
            if (!(field.ReadsDefaultWhenAbsent || all && !field.IsRepeated && !field.IsMessage))
                continue;
            state.PushBuffer(field.NameBytes);
            state.RawGet(table);
            bool absent = state.IsNil(-1);
            state.Pop(1);
            if (!absent)
                continue;
            state.PushBuffer(field.NameBytes);
            PbLuaValues.PushDefault(state, field, EnumTypeOf(field));
            state.RawSet(table);
        }
    }

    PbEnumType? EnumTypeOf(PbField field) => field.Type == FieldType.Enum ? schema.Enum(field.TypeName) : null;
}
