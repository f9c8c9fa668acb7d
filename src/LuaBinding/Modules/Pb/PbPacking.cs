/*
 * Converts between Lua values and raw protobuf wire bytes, steered by a format string read one
 * character at a time. Pack copies the bytes written so far into a list, lets PackRun append to
 * it, recursing for parentheses, and returns the whole list. Unpack moves a PbReader over a window
 * of the data and leaves the new cursor and the values read on the Lua stack. Both try their
 * control characters first and look other letters up in PbTypeFormat, whose table also answers
 * pb.typefmt. Bad formats and arguments end in a ModuleException, with argument numbers shifted
 * from the raw stack index.
 */
using Google.Protobuf;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>
/// <c>pack</c> and <c>unpack</c>: wire values by format characters. Control characters are <c>v d q c s #</c>
/// and <c>( )</c> for packing, <c>v d q c s @ * +</c> for unpacking; any other character is a field type
/// by its <c>pb.typefmt</c> letter.
/// </summary>
internal static class PbPacking
{
    /// <summary>Arg 1 is the bytes written so far, arg 2 the format, the values follow; returns all the bytes.</summary>
    public static int Pack(Lua state)
    {
        var bytes = new List<byte>(state.ToBuffer(1, false) ?? []);
        string format = RawCall.ReadText(state, 2) ?? "";
        int at = 0, index = 3;
        PackRun(state, bytes, format, ref at, ref index, 0);
        state.PushBuffer([.. bytes]);
        return 1;
    }

    /// <summary>
    /// The position in the format and the next value index are shared by reference with nested
    /// runs, so both are consumed once, in order, across levels. A nested run returns with at on
    /// its ')', and the caller's loop increment steps over it.
    /// </summary>
    static void PackRun(Lua state, List<byte> bytes, string format, ref int at, ref int index, int level)
    {
        // The outermost run is level 0, so 100 nested parentheses pass and the 101st fails, which
        // bounds the recursion.
        if (level > 100)
            throw Argument(1, "pack", "format level overflow");
        for (; at < format.Length; at++)
        {
            char c = format[at];
            switch (c)
            {
                // A negative integer goes out as its 64-bit pattern, so -1 takes ten bytes.
                case 'v': AddVarint(bytes, (ulong)Integer(state, index++)); break;
                // The low 32 bits are kept: -1 becomes FF FF FF FF.
                case 'd': AddFixed(bytes, (uint)Integer(state, index++), 4); break;
                case 'q': AddFixed(bytes, (ulong)Integer(state, index++), 8); break;
                case 'c': bytes.AddRange(Bytes(state, index++)); break;
                case 's':
                    byte[] value = Bytes(state, index++);
                    AddVarint(bytes, (ulong)value.Length);
                    bytes.AddRange(value);
                    break;
                case '#':
                    // The value is a 0-based offset into the whole buffer, including the bytes
                    // that came in as arg 1.
                    PrefixLength(bytes, Integer(state, index++));
                    break;
                case '(':
                    // The length is unknown until the inner run ends, so its place is remembered.
                    // With an empty buffer, "(v)" and 300 first give AC 02, then 02 AC 02 once
                    // prefixed.
                    int start = bytes.Count;
                    at++;
                    PackRun(state, bytes, format, ref at, ref index, level + 1);
                    PrefixLength(bytes, start);
                    break;
                case ')':
                    if (level == 0)
                        throw Argument(1, "pack", "unexpected ')' in format");
                    return;
                default:
                    // The letters 's' and 'v' do not get here, because the cases above take them
                    // as control characters.
                    var type = PbTypeFormat.TypeOf(c) ?? throw Argument(1, "pack", $"invalid formater: '{c}'");
                    AddTyped(state, bytes, type, index++);
                    break;
            }
        }
        if (level != 0)
            throw Argument(1, "pack", "unmatch '(' in format");
    }

    static void AddTyped(Lua state, List<byte> bytes, FieldType type, int index)
    {
        PbScalar value;
        switch (PbWire.KindOf(type))
        {
            case ScalarKind.Float:
                value = PbScalar.FromFloat(state.ToNumberX(index) ?? throw TypeMismatch(state, index, "number", type));
                break;
            case ScalarKind.Bool:
                // Lua truthiness applies: the number 0 is true, nil or a missing argument is
                // false, and no type is refused.
                value = PbScalar.FromInteger(state.ToBoolean(index) ? 1 : 0);
                break;
            case ScalarKind.Bytes:
                // Checked ahead of Bytes, whose own error would not name the field type.
                if (state.Type(index) is not (LuaType.String or LuaType.Number))
                    throw TypeMismatch(state, index, "string", type);
                value = PbScalar.FromBytes(Bytes(state, index));
                break;
            default:
                value = PbScalar.FromInteger(PbLuaValues.ToInteger(state, index) ?? throw TypeMismatch(state, index, "number", type));
                break;
        }
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        PbWire.Write(output, type, value);
        // CodedOutputStream buffers its output, so the stream may lack the bytes until it is
        // flushed.
        output.Flush();
        bytes.AddRange(stream.ToArray());
    }

    /// <summary>Puts the varint length of everything after byte <paramref name="offset"/> in front of it.</summary>
    static void PrefixLength(List<byte> bytes, long offset)
    {
        // An offset equal to the count is valid and appends a length of zero.
        if (offset < 0 || offset > bytes.Count)
            throw new ModuleException($"invalid length: {offset}");
        // The prefix is built apart because its size depends on the length, which must be counted
        // before anything is inserted. Inner groups are prefixed before outer ones, so an outer
        // length includes the inner prefixes.
        var length = new List<byte>();
        AddVarint(length, (ulong)(bytes.Count - offset));
        bytes.InsertRange((int)offset, length);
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

    /// <summary>
    /// Arg 1 holds the earlier bytes and is not counted in errors, so the first value, at stack
    /// index 3, is reported as argument 2.
    /// </summary>
    static long Integer(Lua state, int index) =>
        PbLuaValues.ToInteger(state, index) ?? throw Argument(index - 1, "pack", $"number/string expected, got {TypeName(state, index)}");

    static byte[] Bytes(Lua state, int index)
    {
        if (state.Type(index) is not (LuaType.String or LuaType.Number))
            throw Argument(index - 1, "pack", $"string expected, got {TypeName(state, index)}");
        // Lua turns a number into a string in its own stack slot when it is read as one, so a copy
        // is read and the argument stays a number.
        state.PushCopy(index);
        byte[] bytes = state.ToBuffer(-1, false);
        state.Pop(1);
        return bytes;
    }

    static ModuleException TypeMismatch(Lua state, int index, string expected, FieldType type) =>
        Argument(index - 1, "pack", $"{expected} expected for type '{PbTypeNames.Of(type)}', got {TypeName(state, index)}");

    /// <summary>
    /// Arg 1 is the state, arg 2 the data, args 3 to 5 the 0-based start, cursor and end of the view, arg 6 the
    /// format and the numbers the format asks for follow; returns the new cursor and the values read.
    /// </summary>
    public static int Unpack(Lua state)
    {
        var options = PbFunctions.State(state).Options;
        byte[] data = state.ToBuffer(2, false) ?? [];
        // Start, end and cursor are clamped in this order because each range builds on the one
        // before, and Math.Clamp throws when its minimum exceeds its maximum. For 10 bytes, start
        // 4 and end 2 give an empty view at 4.
        int start = (int)Math.Clamp(state.ToInteger(3), 0, data.Length);
        int end = (int)Math.Clamp(state.ToInteger(5), start, data.Length);
        var input = new PbReader(data, start, end) { Position = (int)Math.Clamp(state.ToInteger(4), start, end) };
        string format = RawCall.ReadText(state, 6) ?? "";
        int index = 7, results = 0;
        // Holds the first result's place below the values, since the final cursor is known only
        // after the whole format has run.
        state.PushNil();
        int cursor = state.GetTop();
        foreach (char c in format)
        {
            // Results pile up on the Lua stack with the length of the format, so room is requested
            // again for every character.
            if (!state.CheckStack(4))
                throw new ModuleException("too many results to unpack");
            switch (c)
            {
                case 'v': state.PushInteger((long)PbWire.ReadVarint(ref input)); break;
                case 'd': state.PushInteger(PbWire.ReadFixed32(ref input)); break;
                case 'q': state.PushInteger((long)PbWire.ReadFixed64(ref input)); break;
                case 's': state.PushBuffer(PbWire.ReadBytes(ref input).ToArray()); break;
                case 'c':
                    // The first number, at stack index 7, is reported as argument 3, right after
                    // the format as argument 2.
                    long count = state.ToIntegerX(index) ?? throw Argument(index - 4, "unpack", $"number expected, got {TypeName(state, index)}");
                    index++;
                    // A failed TryTake leaves the cursor where it was, so the reported offset is
                    // where the read would have begun.
                    if (count < 0 || !input.TryTake((ulong)count, out var taken))
                        throw new ModuleException($"invalid sub string at offset {input.Offset}");
                    state.PushBuffer(taken.ToArray());
                    break;
                case '@': state.PushInteger(input.Offset); break;
                case '*' or '+':
                    long move = state.ToIntegerX(index) ?? throw Argument(index - 4, "unpack", $"number expected, got {TypeName(state, index)}");
                    index++;
                    // '+' moves from the cursor; '*' takes a 1-based position, or counts back from
                    // the end when negative. In a view from 0 to 10, '*' with 1 gives 0, with -1
                    // gives 9, and with 0 gives -1, which is clamped to 0.
                    long target = c == '+' ? input.Position + move : move < 0 ? end + move : start + move - 1;
                    input.Position = (int)Math.Clamp(target, start, end);
                    // A move pushes no value, so it must skip the result count below.
                    continue;
                default:
                    var type = PbTypeFormat.TypeOf(c) ?? throw Argument(2, "unpack", $"invalid formater: '{c}'");
                    // The format names no message type to decode by, so the length-prefixed
                    // content is handed over as raw bytes.
                    if (type is FieldType.Group or FieldType.Message)
                        state.PushBuffer(PbWire.ReadBytes(ref input).ToArray());
                    else
                        PbLuaValues.Push(state, type, PbWire.Read(ref input, type), null, options);
                    break;
            }
            results++;
        }
        // A 0-based index into the data, in the same terms as args 3 to 5, whereas '@' gives a
        // 1-based offset within the view.
        state.PushInteger(input.Position);
        state.Replace(cursor);
        return results + 1;
    }

    static string TypeName(Lua state, int index) => state.Type(index) == LuaType.None ? "no value" : state.TypeName(index);

    static ModuleException Argument(int number, string function, string detail) => new PbArgument(number, function).Error(detail);
}

/// <summary>The format letters of field types, as <c>pack</c> and <c>unpack</c> read them.</summary>
internal static class PbTypeFormat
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

    /// <summary><c>pb.typefmt</c>: the type name of the letter at arg 1, or the letter of the type named there; "!" for neither.</summary>
    public static int Describe(Lua state)
    {
        string text = RawCall.ReadText(state, 1) ?? "";
        // A single character is taken as a letter; text of any other length is compared with the
        // type names.
        string? described = text.Length == 1
            ? TypeOf(text[0]) is { } type ? PbTypeNames.Of(type) : null
            : s_letters.Where(l => PbTypeNames.Of(l.Type) == text).Select(l => l.Letter.ToString()).FirstOrDefault();
        RawCall.PushText(state, described ?? "!");
        return 1;
    }
}
