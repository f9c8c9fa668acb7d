using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Modules.Pb;

/// <summary>
/// The format packer of <c>buffer.pack</c> and <c>slice.unpack</c>: wire values by format characters. Control
/// characters are <c>v d q c s #</c> and <c>( )</c> for packing, <c>v d q c s @ * +</c> for unpacking; any
/// other character is a field type by its <c>pb.typefmt</c> letter.
/// </summary>
static class PbPacking
{
    /// <summary>
    /// Arg 1 is the number the script's first value has among its arguments, arg 2 the bytes written so far,
    /// arg 3 the format, the values follow; returns all the bytes.
    /// </summary>
    public static int Pack(Lua state)
    {
        var values = new Arguments((int)state.ToInteger(1), 4);
        var bytes = new List<byte>(state.ToBuffer(2, false) ?? []);
        string format = RawCall.ReadText(state, 3) ?? "";
        int at = 0, index = 4;
        PackRun(state, bytes, format, ref at, ref index, 0, values);
        state.PushBuffer([.. bytes]);
        return 1;
    }

    static void PackRun(Lua state, List<byte> bytes, string format, ref int at, ref int index, int level, Arguments values)
    {
        if (level > 100)
            throw values.Format("format level overflow");
        for (; at < format.Length; at++)
        {
            char c = format[at];
            switch (c)
            {
                case 'v': AddVarint(bytes, (ulong)Integer(state, index++, values)); break;
                case 'd': AddFixed(bytes, (uint)Integer(state, index++, values), 4); break;
                case 'q': AddFixed(bytes, (ulong)Integer(state, index++, values), 8); break;
                case 'c': bytes.AddRange(Bytes(state, index++, values)); break;
                case 's':
                    byte[] value = Bytes(state, index++, values);
                    AddVarint(bytes, (ulong)value.Length);
                    bytes.AddRange(value);
                    break;
                case '#':
                    long offset = Integer(state, index++, values);
                    if (offset < 1 || offset > bytes.Count + 1)
                        throw new ModuleException("encode bytes failed");
                    PrefixLength(bytes, (int)offset - 1);
                    break;
                case '(':
                    int start = bytes.Count;
                    at++;
                    PackRun(state, bytes, format, ref at, ref index, level + 1, values);
                    PrefixLength(bytes, start);
                    break;
                case ')':
                    if (level == 0)
                        throw values.Format("unexpected ')' in format");
                    return;
                default:
                    var type = PbTypeFormat.TypeOf(c) ?? throw values.Format($"invalid formater: '{c}'");
                    AddTyped(state, bytes, type, index++, values);
                    break;
            }
        }
        if (level != 0)
            throw values.Format("unmatch '(' in format");
    }

    static void AddTyped(Lua state, List<byte> bytes, FieldType type, int index, Arguments values)
    {
        PbScalar value;
        switch (PbWire.KindOf(type))
        {
            case ScalarKind.Float:
                value = PbScalar.FromFloat(state.ToNumberX(index) ?? throw TypeMismatch(state, index, "number", type, values));
                break;
            case ScalarKind.Bool:
                value = PbScalar.FromInteger(state.ToBoolean(index) ? 1 : 0);
                break;
            case ScalarKind.Bytes:
                if (state.Type(index) is not (LuaType.String or LuaType.Number))
                    throw TypeMismatch(state, index, "string", type, values);
                value = PbScalar.FromBytes(Bytes(state, index, values));
                break;
            default:
                value = PbScalar.FromInteger(PbLuaValues.ToInteger(state, index) ?? throw TypeMismatch(state, index, "number", type, values));
                break;
        }
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        PbWire.Write(output, type, value);
        output.Flush();
        bytes.AddRange(stream.ToArray());
    }

    /// <summary>Puts the varint length of everything after byte <paramref name="offset"/> in front of it.</summary>
    static void PrefixLength(List<byte> bytes, int offset)
    {
        var length = new List<byte>();
        AddVarint(length, (ulong)(bytes.Count - offset));
        bytes.InsertRange(offset, length);
    }

    static void AddVarint(List<byte> bytes, ulong value)
    {
        // Seven bits per byte, lowest first, with the high bit set while more follow: 300 gives
        // AC, then 02. Zero still writes one byte.
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }
        bytes.Add((byte)value);
    }

    static void AddFixed(List<byte> bytes, ulong value, int size)
    {
        // Lowest byte first; bits of the value beyond the given size are dropped.
        for (int i = 0; i < size; i++, value >>= 8)
            bytes.Add((byte)value);
    }

    static long Integer(Lua state, int index, Arguments values) =>
        PbLuaValues.ToInteger(state, index) ?? throw values.At(index, $"number/string expected, got {TypeName(state, index)}");

    static byte[] Bytes(Lua state, int index, Arguments values)
    {
        if (state.Type(index) is not (LuaType.String or LuaType.Number))
            throw values.At(index, $"string expected, got {TypeName(state, index)}");
        state.PushCopy(index);
        byte[] bytes = state.ToBuffer(-1, false);
        state.Pop(1);
        return bytes;
    }

    static ModuleException TypeMismatch(Lua state, int index, string expected, FieldType type, Arguments values) =>
        values.At(index, $"{expected} expected for type '{PbTypeNames.Of(type)}', got {TypeName(state, index)}");

    /// <summary>
    /// Arg 1 is the state, arg 2 the data, args 3 to 5 the 0-based start, cursor and end of the view, arg 6 the
    /// number the script's first extra value has among its arguments, arg 7 the format, and the numbers the
    /// format asks for follow; returns the new cursor and the values read. At the end of the view a value
    /// reads as nil and unpacking stops there.
    /// </summary>
    public static int Unpack(Lua state)
    {
        var options = PbFunctions.State(state).Options;
        byte[] data = state.ToBuffer(2, false) ?? [];
        int start = (int)Math.Clamp(state.ToInteger(3), 0, data.Length);
        int end = (int)Math.Clamp(state.ToInteger(5), start, data.Length);
        var input = new PbReader(data, start, end) { Position = (int)Math.Clamp(state.ToInteger(4), start, end) };
        var extras = new Arguments((int)state.ToInteger(6), 8);
        string format = RawCall.ReadText(state, 7) ?? "";
        int index = 8, results = 0;
        state.PushNil();
        int cursor = state.GetTop();
        foreach (char c in format)
        {
            if (!state.CheckStack(4))
                throw new ModuleException("too many results to unpack");
            if (c is '*' or '+')
            {
                long move = CheckInteger(state, index++, extras);
                long target = c == '+' ? input.Position + move : move < 0 ? end + move : start + move - 1;
                input.Position = (int)Math.Clamp(target, start, end);
                continue;
            }
            results++;
            if (c == '@')
            {
                state.PushInteger(input.Offset);
                continue;
            }
            if (input.AtEnd)
            {
                state.PushNil();
                break;
            }
            switch (c)
            {
                case 'v': state.PushInteger((long)PbWire.ReadVarint(ref input)); break;
                case 'd': state.PushInteger(PbWire.ReadFixed32(ref input)); break;
                case 'q': state.PushInteger((long)PbWire.ReadFixed64(ref input)); break;
                case 's': state.PushBuffer(PbWire.ReadBytes(ref input).ToArray()); break;
                case 'c':
                    long count = CheckInteger(state, index++, extras);
                    if (count < 0 || !input.TryTake((ulong)count, out var taken))
                        throw new ModuleException($"invalid sub string at offset {input.Offset}");
                    state.PushBuffer(taken.ToArray());
                    break;
                default:
                    var type = PbTypeFormat.TypeOf(c) ?? throw extras.Format($"invalid formater: '{c}'");
                    if (type is FieldType.Group or FieldType.Message)
                        state.PushBuffer(PbWire.ReadBytes(ref input).ToArray());
                    else
                        PbLuaValues.Push(state, type, PbWire.Read(ref input, type), null, options);
                    break;
            }
        }
        state.PushInteger(input.Position);
        state.Replace(cursor);
        return results + 1;
    }

    /// <summary>An integer argument as <c>luaL_checkinteger</c> takes it.</summary>
    static long CheckInteger(Lua state, int index, Arguments extras)
    {
        if (state.ToIntegerX(index) is long value)
            return value;
        throw extras.At(index, state.Type(index) == LuaType.Number
            ? "number has no integer representation"
            : $"number expected, got {TypeName(state, index)}");
    }

    static string TypeName(Lua state, int index) => state.Type(index) == LuaType.None ? "no value" : state.TypeName(index);

    /// <summary>Maps the stack index of a value to the script's argument number: <paramref name="First"/> is the number of the value at <paramref name="FirstIndex"/>; the format came just before.</summary>
    readonly record struct Arguments(int First, int FirstIndex)
    {
        public ModuleException At(int index, string detail) => new PbArgument(index - FirstIndex + First).Error(detail);

        public ModuleException Format(string detail) => new PbArgument(First - 1).Error(detail);
    }
}

/// <summary>The format letters of field types, as <c>pack</c> and <c>unpack</c> read them.</summary>
static class PbTypeFormat
{
    /// <summary>
    /// Case matters: 'i' is Int32 and 'I' is Int64. No letter or type occurs twice, so the table
    /// can be searched in both directions.
    /// </summary>
    static readonly (char Letter, FieldType Type)[] s_letters =
    [
        ('F', FieldType.Double), ('f', FieldType.Float), ('I', FieldType.Int64), ('U', FieldType.Uint64),
        ('i', FieldType.Int32), ('X', FieldType.Fixed64), ('x', FieldType.Fixed32), ('b', FieldType.Bool),
        ('t', FieldType.String), ('g', FieldType.Group), ('S', FieldType.Message), ('s', FieldType.Bytes),
        ('u', FieldType.Uint32), ('v', FieldType.Enum), ('y', FieldType.Sfixed32), ('Y', FieldType.Sfixed64),
        ('j', FieldType.Sint32), ('J', FieldType.Sint64),
    ];

    /// <summary>
    /// An unknown letter gives null, which pack and unpack turn into an argument error and Describe
    /// into "!".
    /// </summary>
    public static FieldType? TypeOf(char letter)
    {
        foreach (var (l, type) in s_letters)
        {
            if (l == letter)
                return type;
        }
        return null;
    }

    /// <summary>
    /// <c>pb.typefmt</c> of arg 2 (arg 1 is the state): a letter gives its type name and type number; a loaded
    /// type gives "message" and the bytes wire type; a field type name or a wire type name ("varint", "64bit",
    /// "bytes", "32bit") gives its letter and wire type. "!" and -1 for none of these.
    /// </summary>
    public static int Describe(Lua state)
    {
        var schema = PbFunctions.State(state).Schema;
        string text = RawCall.ReadText(state, 2) ?? "";
        var described = (Text: "!", Number: -1);
        if (text.Length == 1)
        {
            if (TypeOf(text[0]) is { } type)
                described = (PbTypeNames.Of(type), (int)type);
        }
        else if (schema.Message(text) is not null || schema.Enum(text) is not null)
        {
            described = ("message", (int)WireType.LengthDelimited);
        }
        else if (s_letters.FirstOrDefault(l => PbTypeNames.Of(l.Type) == text) is { Letter: not '\0' } letter)
        {
            described = (letter.Letter.ToString(), (int)PbWire.WireTypeOf(letter.Type));
        }
        else if (s_wireLetters.FirstOrDefault(w => PbWire.NameOf(w.Type) == text) is { Letter: not '\0' } wire)
        {
            described = (wire.Letter.ToString(), (int)wire.Type);
        }
        RawCall.PushText(state, described.Text);
        state.PushInteger(described.Number);
        return 2;
    }

    static readonly (char Letter, WireType Type)[] s_wireLetters =
        [('v', WireType.Varint), ('q', WireType.Fixed64), ('s', WireType.LengthDelimited), ('d', WireType.Fixed32)];
}
