using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Modules.Pb;

/// <summary>Reads a message of a loaded type into a Lua table, as lua-protobuf does under the state's options.</summary>
/// <remarks>
/// Unknown fields are skipped; a known field whose wire type does not fit it is an error. A repeated
/// scalar field accepts packed and unpacked values alike; a message field seen twice merges; a group
/// reads as a message. After a message is read, it gets its defaults as the default-value options say,
/// and then its decode hook runs; an enum value's hook runs as the value is read. A message type that
/// is not loaded reads as a message without fields.
/// </remarks>
/// <param name="defaults">Absolute index of the state's table of default tables, by full type name.</param>
/// <param name="hooks">Absolute index of the state's decode hooks by full type name, or 0 when hooks are off.</param>
/// <param name="mapMeta">Absolute index of the metatable every decoded map gets, or 0 for none.</param>
/// <param name="listMeta">Absolute index of the metatable every decoded repeated field gets, or 0 for none.</param>
sealed class PbDecoder(PbState pb, Lua state, int defaults, int hooks, int mapMeta = 0, int listMeta = 0)
{
    /// <summary>The deepest nesting of messages read.</summary>
    public const int MaxDepth = 100;

    readonly PbSchema _schema = pb.Schema;
    readonly PbOptions _options = pb.Options;
    Stack<PbMessageType>? _filling;

    /// <summary>Reads <paramref name="input"/> into the table at <paramref name="table"/> and replaces it there with what the hook returns.</summary>
    /// <exception cref="ModuleException">The bytes are malformed, a type is missing, nesting is too deep, or a hook failed.</exception>
    public void Decode(PbMessageType type, PbReader input, int table)
    {
        Message(type, ref input, table, 1, group: 0);
        Hook(type.FullName, table);
    }

    /// <summary>Reads <paramref name="input"/> and pushes the value of each field in number order, nil for an absent one.</summary>
    public int DecodeFields(PbMessageType type, PbReader input)
    {
        state.NewTable();
        int table = state.GetTop();
        Message(type, ref input, table, 1, group: 0, fill: false);
        if (!state.CheckStack(type.FieldsByNumber.Count + 1))
            throw new ModuleException("too many fields to unpack");
        foreach (var field in type.FieldsByNumber)
        {
            state.PushBuffer(field.NameBytes);
            state.RawGet(table);
        }
        state.Remove(table);
        return type.FieldsByNumber.Count;
    }

    /// <summary>Reads fields until the input ends, or for a group (<paramref name="group"/> its field number) until its end tag.</summary>
    void Message(PbMessageType type, ref PbReader input, int table, int depth, int group, bool fill = true)
    {
        Enter(depth);
        while (group != 0 || !input.AtEnd)
        {
            ulong tag = PbWire.ReadVarint(ref input);
            var wireType = (WireType)(tag & 7);
            int number = tag >> 3 > int.MaxValue ? 0 : (int)(tag >> 3);
            if (wireType == WireType.EndGroup && group != 0)
            {
                if (number != group)
                    throw new ModuleException($"unmatched group end at offset {input.Offset}");
                break;
            }
            if (type.Field(number) is { } field)
                ReadField(type, field, wireType, ref input, table, depth);
            else
                PbWire.Skip(ref input, wireType, number);
        }
        if (fill)
            Defaults(type, table, depth);
    }

    /// <summary>Checks the nesting of a message about to be read or filled, and room on the stack for it.</summary>
    void Enter(int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"messages nested deeper than {MaxDepth} levels");
        if (!state.CheckStack(8))
            throw new ModuleException("Lua stack exhausted");
    }

    void ReadField(PbMessageType owner, PbField field, WireType wireType, ref PbReader input, int table, int depth)
    {
        PbEncoder.RequireType(field);
        var messageType = field.HoldsMessage ? _schema.MessageOrEmpty(field.TypeName!) : null;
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
                int nested = Subtable(table, field.NameBytes, 0);
                ReadMessage(messageType, field, ref input, nested, depth);
                Hook(messageType.FullName, nested);
            }
            else
            {
                PushScalar(field, ref input);
            }
            state.RawSet(table);
            if (field.OneofName is not null)
                MarkOneof(owner, table, field);
            return;
        }

        bool isMap = messageType is { IsMapEntry: true } && field.IsMessage;
        int list = Subtable(table, field.NameBytes, isMap ? mapMeta : listMeta);
        if (isMap)
        {
            ReadMapEntry(messageType!, PbWire.ReadBytes(ref input), list, depth);
        }
        else if (messageType is not null)
        {
            state.NewTable();
            int element = state.GetTop();
            ReadMessage(messageType, field, ref input, element, depth);
            Hook(messageType.FullName, element);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        else if (packedRun)
        {
            var run = PbWire.ReadBytes(ref input);
            while (!run.AtEnd)
            {
                PushScalar(field, ref run);
                state.RawSetInteger(list, (long)state.RawLen(list) + 1);
            }
        }
        else
        {
            PushScalar(field, ref input);
            state.RawSetInteger(list, (long)state.RawLen(list) + 1);
        }
        state.Pop(1);
    }

    void ReadMessage(PbMessageType type, PbField field, ref PbReader input, int table, int depth)
    {
        if (field.Type == FieldType.Group)
        {
            Message(type, ref input, table, depth + 1, field.Number);
            return;
        }
        var body = PbWire.ReadBytes(ref input);
        Message(type, ref body, table, depth + 1, group: 0);
    }

    void PushScalar(PbField field, ref PbReader input)
    {
        var enumType = EnumTypeOf(field);
        PbLuaValues.Push(state, field.Type, PbWire.Read(ref input, field.Type), enumType, _options);
        if (enumType is not null)
            Hook(enumType.FullName, state.GetTop());
    }

    /// <summary>Reads one key/value entry into the map table; a missing key or value reads as its default.</summary>
    void ReadMapEntry(PbMessageType entry, PbReader input, int map, int depth)
    {
        var keyField = entry.Field(1);
        var valueField = entry.Field(2);
        state.NewTable();
        int pair = state.GetTop();
        Message(entry, ref input, pair, depth + 1, group: 0);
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
        if (field.HoldsMessage)
        {
            var type = _schema.MessageOrEmpty(field.TypeName!);
            var empty = default(PbReader);
            state.NewTable();
            Message(type, ref empty, state.GetTop(), depth + 1, group: 0);
            Hook(type.FullName, state.GetTop());
        }
        else if (field.Type == 0)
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

    /// <summary>Pushes the table stored under <paramref name="key"/>, creating it (with the metatable at <paramref name="meta"/>, if any) when absent.</summary>
    int Subtable(int table, byte[] key, int meta)
    {
        state.PushBuffer(key);
        state.RawGet(table);
        if (state.Type(-1) != LuaType.Table)
        {
            state.Pop(1);
            NewTable(meta);
            state.PushBuffer(key);
            state.PushCopy(-2);
            state.RawSet(table);
        }
        return state.GetTop();
    }

    void NewTable(int meta)
    {
        state.NewTable();
        if (meta == 0)
            return;
        state.PushCopy(meta);
        state.SetMetaTable(-2);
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

    PbDefaultMode ModeOf(PbMessageType type) =>
        _options.DefaultMode == PbDefaultMode.Auto
            ? type.HasImplicitDefaults ? PbDefaultMode.Copy : PbDefaultMode.None
            : _options.DefaultMode;

    void Defaults(PbMessageType type, int table, int depth)
    {
        var mode = ModeOf(type);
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
        FillAbsent(type, table, depth);
    }

    /// <summary>
    /// Absent repeated and map fields get an empty table in proto3 messages (unless no defaults are asked
    /// for) and with <c>decode_default_array</c>; with <c>decode_default_message</c> absent message fields
    /// outside a oneof get a table of their defaults, filled the same way, except where a filled type would
    /// be filled inside itself.
    /// </summary>
    void FillAbsent(PbMessageType type, int table, int depth)
    {
        bool lists = _options.DecodeDefaultArray
            || type.HasImplicitDefaults && (ModeOf(type) != PbDefaultMode.None || _options.DecodeDefaultMessage);
        bool messages = _options.DecodeDefaultMessage;
        if (!lists && !messages)
            return;
        foreach (var field in type.DeclaredFields)
        {
            bool list = field.IsRepeated && lists;
            bool message = !field.IsRepeated && field.HoldsMessage && field.OneofName is null && messages;
            if (!(list || message) || IsSet(table, field))
                continue;
            if (list)
            {
                state.PushBuffer(field.NameBytes);
                NewTable(field.IsMessage && _schema.Message(field.TypeName) is { IsMapEntry: true } ? mapMeta : listMeta);
                state.RawSet(table);
                continue;
            }
            var nested = _schema.MessageOrEmpty(field.TypeName!);
            _filling ??= new();
            if (_filling.Contains(nested))
                continue;
            Enter(depth + 1);
            state.PushBuffer(field.NameBytes);
            state.NewTable();
            int filled = state.GetTop();
            PbDefaultTables.Push(state, pb, defaults, nested);
            PbDefaultTables.CopyInto(state, nested, state.GetTop(), filled);
            state.Pop(1);
            _filling.Push(nested);
            FillAbsent(nested, filled, depth + 1);
            _filling.Pop();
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

    /// <summary>Calls the decode hook of the type named <paramref name="typeName"/> on the value at <paramref name="slot"/>; a non-nil result replaces it.</summary>
    void Hook(string typeName, int slot)
    {
        if (hooks != 0 && PbHooks.Call(state, hooks, typeName, slot))
            state.Replace(slot);
    }

    PbEnumType? EnumTypeOf(PbField field) => field.Type == FieldType.Enum ? _schema.Enum(field.TypeName) : null;
}
