using System.Globalization;
using System.Text;
using KeraLua;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace LuaBinding.Modules.Pb;

/// <summary>Converts scalar field values between the Lua stack and <see cref="PbScalar"/>, and gives field defaults.</summary>
internal static class PbLuaValues
{
    /// <summary>The value at <paramref name="index"/> checked against the field's type.</summary>
    /// <exception cref="ModuleException">The value does not fit the field.</exception>
    public static PbScalar ToScalar(Lua state, int index, FieldType type, PbEnumType? enumType, PbFieldPath where)
    {
        switch (PbWire.KindOf(type))
        {
            case ScalarKind.Float:
                return state.ToNumberX(index) is double number
                    ? PbScalar.FromFloat(number)
                    : throw Mismatch(state, index, "number", where);
            case ScalarKind.Bool:
                return state.Type(index) switch
                {
                    LuaType.Boolean => PbScalar.FromInteger(state.ToBoolean(index) ? 1 : 0),
                    LuaType.Number when state.ToIntegerX(index) is long flag => PbScalar.FromInteger(flag == 0 ? 0 : 1),
                    _ => throw Mismatch(state, index, "boolean", where),
                };
            case ScalarKind.Bytes:
                if (state.Type(index) is not (LuaType.String or LuaType.Number))
                    throw Mismatch(state, index, "string", where);
                state.PushCopy(index);
                byte[] bytes = state.ToBuffer(-1, false);
                state.Pop(1);
                return PbScalar.FromBytes(bytes);
            case ScalarKind.Enum when state.Type(index) == LuaType.String:
                string name = RawCall.ReadText(state, index)!;
                if (enumType is null)
                    throw new ModuleException($"{where}: enum type is not loaded");
                return enumType.Number(name) is int value
                    ? PbScalar.FromInteger(value)
                    : throw new ModuleException($"{where}: '{name}' is not a value of enum '{enumType.FullName}'");
            default:
                if (state.ToIntegerX(index) is not long integer)
                    throw Mismatch(state, index, "integer", where);
                var (min, max) = PbWire.RangeOf(type);
                if (integer < min || integer > max)
                    throw new ModuleException($"{where}: {integer} is out of range for {PbTypeNames.Of(type)}");
                return PbScalar.FromInteger(integer);
        }
    }

    public static void Push(Lua state, FieldType type, in PbScalar value, PbEnumType? enumType)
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
            case ScalarKind.Enum when enumType?.NameOf((int)value.Integer) is string name:
                RawCall.PushText(state, name);
                break;
            default:
                state.PushInteger(value.Integer);
                break;
        }
    }

    /// <summary>Pushes the default of a scalar field: the schema's <c>[default = ...]</c>, else zero, "", false or the enum's first name.</summary>
    public static void PushDefault(Lua state, PbField field, PbEnumType? enumType)
    {
        string? text = field.DefaultText;
        if (field.Type == FieldType.Enum)
        {
            string? name = text ?? enumType?.DefaultName;
            if (name is null)
                state.PushInteger(0);
            else
                RawCall.PushText(state, name);
            return;
        }
        Push(state, field.Type, text is null ? PbScalar.FromBytes([]) : ParseDefault(field.Type, text), enumType);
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
                    'n' => (byte)'\n', 'r' => (byte)'\r', 't' => (byte)'\t', 'a' => 7, 'b' => 8, 'f' => 12, 'v' => 11,
                    _ => (byte)c,
                });
            }
        }
        return [.. bytes];
    }

    static ModuleException Mismatch(Lua state, int index, string expected, PbFieldPath where) =>
        new($"{where}: {expected} expected, got {state.TypeName(index)}");
}
