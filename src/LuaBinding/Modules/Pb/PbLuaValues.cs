using System.Globalization;
using System.Text;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Converts scalar field values between the Lua stack and <see cref="PbScalar"/>, and gives field defaults.</summary>
static class PbLuaValues
{
    /// <summary>The value at <paramref name="index"/> checked against the type of <paramref name="field"/>, as lua-protobuf checks it.</summary>
    /// <exception cref="ModuleException">The value does not fit the field.</exception>
    public static PbScalar ToScalar(Lua state, int index, PbField field, PbEnumType? enumType, PbArgument argument)
    {
        var type = field.Type;
        switch (PbWire.KindOf(type))
        {
            case ScalarKind.Float:
                return state.ToNumberX(index) is double number
                    ? PbScalar.FromFloat(number)
                    : throw argument.Error($"number expected for field '{field.Name}', got {state.TypeName(index)}");
            case ScalarKind.Bool:
                return PbScalar.FromInteger(state.ToBoolean(index) ? 1 : 0);
            case ScalarKind.Bytes:
                if (state.Type(index) is not (LuaType.String or LuaType.Number))
                    throw argument.Error($"string expected for field '{field.Name}', got {state.TypeName(index)}");
                state.PushCopy(index);
                byte[] bytes = state.ToBuffer(-1, false);
                state.Pop(1);
                return PbScalar.FromBytes(bytes);
            case ScalarKind.Enum:
                return PbScalar.FromInteger(EnumNumber(state, index, field, enumType, argument));
            default:
                long integer = ToInteger(state, index)
                    ?? throw argument.Error($"number expected for field '{field.Name}', got {state.TypeName(index)}");
                return PbScalar.FromInteger(InRange(integer, type, field.Name, argument));
        }
    }

    /// <summary>
    /// An integer from a Lua integer, an integral float, a numeric string, or a 64-bit string as lua-protobuf
    /// writes them: optional "#", "+" and "-" signs, then decimal or "0x" hexadecimal digits. Null for other types.
    /// </summary>
    /// <exception cref="ModuleException">A float with a fraction, or a string that is not such a number.</exception>
    public static long? ToInteger(Lua state, int index)
    {
        if (state.ToIntegerX(index) is long value)
            return value;
        if (state.Type(index) is not (LuaType.String or LuaType.Number))
            return null;
        string text = LuaText(state, index);
        return TryParseInteger(text, out long parsed) ? parsed : throw new ModuleException($"integer format error: '{text}'");
    }

    /// <summary>The value at <paramref name="index"/> as Lua's <c>tostring</c> writes a string or number.</summary>
    static string LuaText(Lua state, int index)
    {
        state.PushCopy(index);
        string text = RawCall.ReadText(state, -1) ?? state.ToString(-1, false);
        state.Pop(1);
        return text;
    }

    /// <summary>Parses lua-protobuf's integer text: signs and "#" in any order, then decimal or "0x" digits, wrapping as 64 bits.</summary>
    static bool TryParseInteger(string text, out long value)
    {
        value = 0;
        int at = 0;
        bool negative = false;
        while (at < text.Length && text[at] is '#' or '+' or '-')
            negative ^= text[at++] == '-';
        ulong magnitude = 0;
        bool hex = text.Length - at > 2 && text[at] == '0' && text[at + 1] is 'x' or 'X';
        if (hex)
            at += 2;
        if (at == text.Length)
            return false;
        for (; at < text.Length; at++)
        {
            int digit = hex ? HexDigit(text[at]) : text[at] is >= '0' and <= '9' ? text[at] - '0' : -1;
            if (digit < 0)
                return false;
            magnitude = unchecked(magnitude * (hex ? 16u : 10u) + (uint)digit);
        }
        value = unchecked((long)(negative ? ~magnitude + 1 : magnitude));
        return true;
    }

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>Refuses a value that a 32-bit type would silently cut; 64-bit unsigned values travel as their bit pattern.</summary>
    public static long InRange(long value, FieldType type, string name, PbArgument argument)
    {
        var (min, max) = PbWire.RangeOf(type);
        if (value < min || value > max)
            throw argument.Error($"integer {value} out of range for field '{name}' of type {PbTypeNames.Of(type)}");
        return value;
    }

    static long EnumNumber(Lua state, int index, PbField field, PbEnumType? enumType, PbArgument argument)
    {
        switch (state.Type(index))
        {
            case LuaType.Number:
                return InRange(ToInteger(state, index)!.Value, FieldType.Enum, field.Name, argument);
            case LuaType.String:
                string name = RawCall.ReadText(state, index)!;
                if (enumType?.Number(name) is int number)
                    return number;
                if (state.ToIntegerX(index) is long numeric || TryParseInteger(name, out numeric))
                    return InRange(numeric, FieldType.Enum, field.Name, argument);
                throw argument.Error($"can not encode unknown enum '{name}' at field '{field.Name}'");
            default:
                throw argument.Error($"number/string expected at field '{field.Name}', got {state.TypeName(index)}");
        }
    }

    /// <summary>Pushes a decoded scalar as the options say: enums as names or numbers, 64-bit values as integers or strings.</summary>
    public static void Push(Lua state, FieldType type, in PbScalar value, PbEnumType? enumType, PbOptions options)
    {
        switch (PbWire.KindOf(type))
        {
            case ScalarKind.Float:
                state.PushNumber(value.Float);
                break;
            case ScalarKind.Bool:
                state.PushBoolean(value.Integer != 0);
                break;
            case ScalarKind.Bytes:
                state.PushBuffer(value.Bytes);
                break;
            case ScalarKind.Enum when !options.EnumAsValue && value.Integer is >= int.MinValue and <= int.MaxValue
                                        && enumType?.NameOf((int)value.Integer) is string name:
                RawCall.PushText(state, name);
                break;
            case ScalarKind.Enum:
                PushInteger(state, value.Integer, false, options.Int64Mode);
                break;
            default:
                PushInteger(state, value.Integer, PbWire.IsUnsigned64(type), PbWire.Is64Bit(type) ? options.Int64Mode : PbInt64Mode.Number);
                break;
        }
    }

    /// <summary>
    /// Pushes an integer; in the string modes a value outside int32..uint32 becomes "#" and its decimal or
    /// "0x" hexadecimal digits, with "-" after the "#" for a negative one.
    /// </summary>
    public static void PushInteger(Lua state, long value, bool unsigned, PbInt64Mode mode)
    {
        bool asText = mode != PbInt64Mode.Number && (unsigned && value < 0 || value < int.MinValue || value > uint.MaxValue);
        if (!asText)
        {
            state.PushInteger(value);
            return;
        }
        bool negative = !unsigned && value < 0;
        ulong magnitude = negative ? unchecked(~(ulong)value + 1) : (ulong)value;
        string digits = mode == PbInt64Mode.HexString
            ? "0x" + magnitude.ToString("X", CultureInfo.InvariantCulture)
            : magnitude.ToString(CultureInfo.InvariantCulture);
        RawCall.PushText(state, (negative ? "#-" : "#") + digits);
    }

    /// <summary>Pushes the default of a scalar field: the schema's <c>[default = ...]</c>, else zero, "", false or the enum's first name.</summary>
    public static void PushDefault(Lua state, PbField field, PbEnumType? enumType, PbOptions options)
    {
        string? text = field.DefaultText;
        if (field.Type == FieldType.Enum)
        {
            string? name = text ?? enumType?.DefaultName;
            if (name is null)
                state.PushInteger(0);
            else if (options.EnumAsValue)
                state.PushInteger(enumType?.Number(name) ?? 0);
            else
                RawCall.PushText(state, name);
            return;
        }
        Push(state, field.Type, text is null ? PbScalar.FromBytes([]) : ParseDefault(field.Type, text), enumType, options);
    }

    static PbScalar ParseDefault(FieldType type, string text)
    {
        var invariant = CultureInfo.InvariantCulture;
        return PbWire.KindOf(type) switch
        {
            ScalarKind.Float => PbScalar.FromFloat(text switch
            {
                "inf" => double.PositiveInfinity,
                "-inf" => double.NegativeInfinity,
                "nan" => double.NaN,
                _ => double.TryParse(text, NumberStyles.Float, invariant, out double number) ? number : 0,
            }),
            ScalarKind.Bool => PbScalar.FromInteger(text == "true" ? 1 : 0),
            ScalarKind.Bytes => PbScalar.FromBytes(type == FieldType.Bytes ? Unescape(text) : Encoding.UTF8.GetBytes(text)),
            _ => PbScalar.FromInteger(
                long.TryParse(text, NumberStyles.Integer, invariant, out long integer) ? integer
                : ulong.TryParse(text, NumberStyles.Integer, invariant, out ulong unsigned) ? (long)unsigned
                : 0),
        };
    }

    /// <summary>The bytes of a C-escaped default, as protoc writes defaults of bytes fields.</summary>
    static byte[] Unescape(string text)
    {
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\\' || i + 1 == text.Length)
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(text[i].ToString()));
                continue;
            }
            char c = text[++i];
            if (c is >= '0' and <= '7')
            {
                int value = 0, digits = 0;
                for (; digits < 3 && i < text.Length && text[i] is >= '0' and <= '7'; digits++, i++)
                    value = value * 8 + (text[i] - '0');
                i--;
                bytes.Add((byte)value);
            }
            else if (c == 'x' && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]))
            {
                int value = 0;
                for (int digits = 0; digits < 2 && i + 1 < text.Length && Uri.IsHexDigit(text[i + 1]); digits++)
                    value = value * 16 + Convert.ToInt32(text[++i].ToString(), 16);
                bytes.Add((byte)value);
            }
            else
            {
                bytes.Add(c switch
                {
                    'n' => (byte)'\n',
                    'r' => (byte)'\r',
                    't' => (byte)'\t',
                    'a' => 7,
                    'b' => 8,
                    'f' => 12,
                    'v' => 11,
                    _ => (byte)c,
                });
            }
        }
        return [.. bytes];
    }
}
