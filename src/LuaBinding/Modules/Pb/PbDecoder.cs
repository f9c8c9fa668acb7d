using KeraLua;
using WireType = Google.Protobuf.WireFormat.WireType;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Reads a message of a loaded type into a Lua table, as lua-protobuf does under the state's options.</summary>
/// <remarks>
/// Unknown fields are skipped; a known field whose wire type does not fit it is an error. A repeated
/// scalar field accepts packed and unpacked values alike; a message field seen twice merges. After a
/// message is read, it gets its defaults as the default-value options say, and then its decode hook runs.
/// </remarks>
/// <param name="defaults">Absolute index of the state's table of default tables, by full type name.</param>
/// <param name="hooks">Absolute index of the state's decode hooks by full type name, or 0 when hooks are off.</param>
internal sealed class PbDecoder(PbState pb, Lua state, int defaults, int hooks)
{
    /// <summary>The deepest nesting of messages read.</summary>
    public const int MaxDepth = 100;

    readonly PbSchema _schema = pb.Schema;
    readonly PbOptions _options = pb.Options;

    /// <summary>Reads <paramref name="input"/> into the table at <paramref name="table"/> and replaces it there with what the hook returns.</summary>
    /// <exception cref="ModuleException">The bytes are malformed, a type is missing, nesting is too deep, or a hook failed.</exception>
    public void Decode(PbMessageType type, PbReader input, int table)
    {
        Message(type, input, table, 1);
        Hook(type, table);
    }

    void Message(PbMessageType type, PbReader input, int table, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels");
        if (!state.CheckStack(8))
            throw new ModuleException("Lua stack exhausted");
        while (!input.AtEnd)
        {
            ulong tag = PbWire.ReadVarint(ref input);
            var wireType = (WireType)(tag & 7);
            int number = tag >> 3 > int.MaxValue ? 0 : (int)(tag >> 3);
            if (type.Field(number) is { } field && field.Type is not (FieldType.Group or 0))
                ReadField(type, field, wireType, ref input, table, depth);
            else
                PbWire.Skip(ref input, wireType, number);
        }
        Defaults(type, table);
    }

    void ReadField(PbMessageType owner, PbField field, WireType wireType, ref PbReader input, int table, int depth)
    {
        var messageType = field.IsMessage
            ? _schema.Message(field.TypeName) ?? throw new ModuleException($"type '{field.TypeName}' of field '{field.Name}' is not loaded")
            : null;
        bool packedRun = field.IsRepeated && messageType is null && wireType == WireType.LengthDelimited && PbWire.IsPackable(field.Type);
        if (!packedRun && wireType != PbWire.WireTypeOf(field.Type))
        {
            throw new ModuleException(
                $"type mismatch for {(field.IsPacked ? "packed " : "")}{(field.IsRepeated ? "repeated " : "")}field '{field.Name}' at offset {input.Offset}, " +
                $"{PbWire.NameOf(PbWire.WireTypeOf(field.Type))} expected for type {PbTypeNames.Of(field.Type)}, got {PbWire.NameOf(wireType)}");
        }

        if (!field.IsRepeated)
        {
            state.PushBuffer(field.NameBytes);
            if (messageType is not null)
            {
                int nested = Subtable(table, field.NameBytes);
                Message(messageType, PbWire.ReadBytes(ref input), nested, depth + 1);
                Hook(messageType, nested);
            }
            else
            {
                PbLuaValues.Push(state, field.Type, PbWire.Read(ref input, field.Type), EnumTypeOf(field), _options);
            }
            state.RawSet(table);
            if (field.OneofName is not null)
                MarkOneof(owner, table, field);
            return;
        }

        int list = Subtable(table, field.NameBytes);
        if (messageType is { IsMapEntry: true })
        {
            ReadMapEntry(messageType, PbWire.ReadBytes(ref input), list, depth);
        }
        else if (messageType is not null)
        {
            state.NewTable();
            int element = state.GetTop();
            Message(messageType, PbWire.ReadBytes(ref input), element, depth + 1);
            Hook(messageType, element);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        else if (packedRun)
        {
            var run = PbWire.ReadBytes(ref input);
            var enumType = EnumTypeOf(field);
            while (!run.AtEnd)
            {
                PbLuaValues.Push(state, field.Type, PbWire.Read(ref run, field.Type), enumType, _options);
                state.RawSetInteger(list, (long)state.RawLen(list) + 1);
            }
        }
        else
        {
            PbLuaValues.Push(state, field.Type, PbWire.Read(ref input, field.Type), EnumTypeOf(field), _options);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        state.Pop(1);
    }

    /// <summary>Reads one key/value entry into the map table; a missing key or value reads as its default.</summary>
    void ReadMapEntry(PbMessageType entry, PbReader input, int map, int depth)
    {
        var keyField = entry.Field(1);
        var valueField = entry.Field(2);
        state.NewTable();
        int pair = state.GetTop();
        Message(entry, input, pair, depth + 1);
        if (keyField is not null && valueField is not null)
        {
            PushEntryPart(pair, keyField, depth);
            PushEntryPart(pair, valueField, depth);
            if (IsUsableKey(-2) && !state.IsNil(-1))
                state.RawSet(map);
            else
                state.Pop(2);
        }
        state.Pop(1);
    }

    void PushEntryPart(int pair, PbField field, int depth)
    {
        state.PushBuffer(field.NameBytes);
        if (state.RawGet(pair) != LuaType.Nil)
            return;
        state.Pop(1);
        if (field.IsMessage && _schema.Message(field.TypeName) is { } type)
        {
            state.NewTable();
            Message(type, default, state.GetTop(), depth + 1);
            Hook(type, state.GetTop());
        }
        else if (field.IsMessage || field.Type is FieldType.Group or 0)
        {
            state.PushNil();
        }
        else
        {
            PbLuaValues.PushDefault(state, field, EnumTypeOf(field), _options);
        }
    }

    /// <summary>A value that <c>rawset</c> takes as a key without raising an error (not nil, not NaN).</summary>
    bool IsUsableKey(int index) =>
        state.Type(index) switch
        {
            LuaType.Nil => false,
            LuaType.Number => state.IsInteger(index) || !double.IsNaN(state.ToNumber(index)),
            _ => true,
        };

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

    void Defaults(PbMessageType type, int table)
    {
        var mode = _options.DefaultMode;
        if (mode == PbDefaultMode.Auto)
            mode = type.HasImplicitDefaults ? PbDefaultMode.Copy : PbDefaultMode.None;
        if (mode == PbDefaultMode.Copy)
        {
            PbDefaultTables.Push(state, pb, defaults, type);
            int source = state.GetTop();
            foreach (var field in type.DeclaredFields)
            {
                if (IsSet(table, field))
                    continue;
                state.PushBuffer(field.NameBytes);
                if (state.RawGet(source) == LuaType.Nil)
                {
                    state.Pop(1);
                    continue;
                }
                state.PushBuffer(field.NameBytes);
                state.Insert(-2);
                state.RawSet(table);
            }
            state.Pop(1);
        }
        else if (mode == PbDefaultMode.Metatable)
        {
            PbDefaultTables.Push(state, pb, defaults, type);
            state.SetMetaTable(table);
        }

        foreach (var field in type.DeclaredFields)
        {
            bool emptyList = field.IsRepeated && _options.DecodeDefaultArray;
            bool emptyMessage = !field.IsRepeated && field.IsMessage && field.OneofName is null && _options.DecodeDefaultMessage;
            if (!(emptyList || emptyMessage) || IsSet(table, field))
                continue;
            state.PushBuffer(field.NameBytes);
            state.NewTable();
            if (emptyMessage && _schema.Message(field.TypeName) is { } nested)
            {
                PbDefaultTables.Push(state, pb, defaults, nested);
                PbDefaultTables.CopyInto(state, nested, state.GetTop(), state.GetTop() - 1);
                state.Pop(1);
            }
            state.RawSet(table);
        }
    }

    bool IsSet(int table, PbField field)
    {
        state.PushBuffer(field.NameBytes);
        bool set = state.RawGet(table) != LuaType.Nil;
        state.Pop(1);
        return set;
    }

    /// <summary>Calls the decode hook of <paramref name="type"/> on the value at <paramref name="slot"/>; a non-nil result replaces it.</summary>
    void Hook(PbMessageType type, int slot)
    {
        if (hooks != 0 && PbHooks.Call(state, hooks, type, slot))
            state.Replace(slot);
    }

    PbEnumType? EnumTypeOf(PbField field) => field.Type == FieldType.Enum ? _schema.Enum(field.TypeName) : null;
}
