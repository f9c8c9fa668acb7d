using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Writes a Lua value as JSON text.</summary>
/// <remarks>
/// Tables read only through raw access, so no metamethod runs inside C#. A table whose metatable says
/// <c>__jsontype = "array"</c> or <c>"object"</c> is written as that; any other table is an array when
/// its keys are exactly 1..n, else an object whose number keys become their decimal text.
/// </remarks>
internal sealed class JsonEncoder
{
    /// <summary>The deepest nesting of tables written.</summary>
    public const int MaxDepth = 512;

    static readonly JavaScriptEncoder s_escaper = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    readonly Lua _state;
    readonly JsonEncodeOptions _options;
    readonly HashSet<IntPtr> _openTables = [];

    JsonEncoder(Lua state, JsonEncodeOptions options)
    {
        _state = state;
        _options = options;
    }

    /// <summary>The UTF-8 JSON text of the value at <paramref name="index"/>.</summary>
    /// <exception cref="ModuleException">The value holds something JSON cannot carry.</exception>
    public static byte[] Encode(Lua state, int index, JsonEncodeOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = options.Pretty,
            IndentSize = 4,
            NewLine = "\n",
            Encoder = s_escaper,
            MaxDepth = MaxDepth + 1,
        }))
        {
            new JsonEncoder(state, options).WriteValue(writer, state.AbsIndex(index), 0);
        }
        return buffer.WrittenSpan.ToArray();
    }

    void WriteValue(Utf8JsonWriter writer, int index, int depth)
    {
        switch (_state.Type(index))
        {
            case LuaType.Nil:
                writer.WriteNullValue();
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(_state.ToBoolean(index));
                break;
            case LuaType.Number when _state.IsInteger(index):
                writer.WriteNumberValue(_state.ToInteger(index));
                break;
            case LuaType.Number:
                WriteFloat(writer, _state.ToNumber(index));
                break;
            case LuaType.String:
                writer.WriteStringValue(ValidUtf8(_state.ToBuffer(index, false)));
                break;
            case LuaType.LightUserData when _state.ToUserData(index) == IntPtr.Zero:
                writer.WriteNullValue();
                break;
            case LuaType.Table:
                WriteTable(writer, index, depth + 1);
                break;
            default:
                throw new ModuleException($"unsupported value type: {_state.TypeName(index)}");
        }
    }

    static void WriteFloat(Utf8JsonWriter writer, double value)
    {
        if (!double.IsFinite(value))
            throw new ModuleException($"cannot encode {value.ToString(CultureInfo.InvariantCulture)} as a JSON number");
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        int exponent = text.IndexOf('E');
        if (exponent >= 0)
            text = text[..exponent] + "e" + int.Parse(text.AsSpan(exponent + 1), CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        else if (!text.Contains('.'))
            text += ".0"; // keeps it a float when read back
        writer.WriteRawValue(Encoding.ASCII.GetBytes(text), skipInputValidation: true);
    }

    void WriteTable(Utf8JsonWriter writer, int index, int depth)
    {
        if (depth > MaxDepth)
            throw new ModuleException($"tables nested deeper than {MaxDepth} levels");
        IntPtr identity = _state.ToPointer(index);
        if (!_openTables.Add(identity))
            throw new ModuleException("table refers to itself (reference cycle)");
        if (!_state.CheckStack(4))
            throw new ModuleException("Lua stack exhausted");

        string? jsonType = DeclaredType(index);
        if (jsonType == "array")
            WriteArray(writer, index, (long)_state.RawLen(index), depth);
        else if (jsonType == "object")
            WriteObject(writer, index, depth);
        else if (SequenceLength(index) is long length && (length > 0 || _options.EmptyTableAsArray))
            WriteArray(writer, index, length, depth);
        else
            WriteObject(writer, index, depth);

        _openTables.Remove(identity);
    }

    string? DeclaredType(int index)
    {
        if (!_state.GetMetaTable(index))
            return null;
        _state.PushString("__jsontype");
        _state.RawGet(-2);
        string? type = RawCall.ReadText(_state, -1);
        _state.Pop(2);
        return type;
    }

    /// <summary>n when the keys of the table are exactly the integers 1..n, else null.</summary>
    long? SequenceLength(int index)
    {
        long count = 0, max = 0;
        _state.PushNil();
        while (_state.Next(index))
        {
            _state.Pop(1);
            if (!_state.IsInteger(-1) || _state.ToInteger(-1) < 1)
            {
                _state.Pop(1);
                return null;
            }
            count++;
            max = Math.Max(max, _state.ToInteger(-1));
        }
        return count == max ? count : null;
    }

    void WriteArray(Utf8JsonWriter writer, int index, long length, int depth)
    {
        writer.WriteStartArray();
        for (long i = 1; i <= length; i++)
        {
            _state.RawGetInteger(index, i);
            WriteValue(writer, _state.GetTop(), depth);
            _state.Pop(1);
        }
        writer.WriteEndArray();
    }

    void WriteObject(Utf8JsonWriter writer, int index, int depth)
    {
        var keys = new List<ObjectKey>();
        _state.PushNil();
        while (_state.Next(index))
        {
            _state.Pop(1);
            keys.Add(ReadKey());
        }
        if (_options.SortKeys)
            keys.Sort(static (a, b) => a.Text.AsSpan().SequenceCompareTo(b.Text));

        writer.WriteStartObject();
        foreach (var key in keys)
        {
            writer.WritePropertyName(key.Text);
            key.Push(_state);
            _state.RawGet(index);
            WriteValue(writer, _state.GetTop(), depth);
            _state.Pop(1);
        }
        writer.WriteEndObject();
    }

    ObjectKey ReadKey()
    {
        switch (_state.Type(-1))
        {
            case LuaType.String:
                byte[] raw = _state.ToBuffer(-1, false);
                return new ObjectKey(ValidUtf8(raw), raw, 0, null);
            case LuaType.Number when _state.IsInteger(-1):
                long integer = _state.ToInteger(-1);
                return new ObjectKey(Encoding.ASCII.GetBytes(integer.ToString(CultureInfo.InvariantCulture)), null, integer, null);
            case LuaType.Number:
                double number = _state.ToNumber(-1);
                string text = double.IsInfinity(number) ? (number > 0 ? "inf" : "-inf") : number.ToString("R", CultureInfo.InvariantCulture);
                return new ObjectKey(Encoding.ASCII.GetBytes(text), null, 0, number);
            default:
                throw new ModuleException($"table key of type {_state.TypeName(-1)} cannot be encoded");
        }
    }

    /// <summary>The bytes unchanged when they are valid UTF-8, else with each bad sequence replaced by U+FFFD.</summary>
    static byte[] ValidUtf8(byte[] bytes) =>
        Utf8.IsValid(bytes) ? bytes : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes));

    /// <summary>A key of an object: its JSON text and the Lua key it came from (raw string bytes or a number).</summary>
    readonly record struct ObjectKey(byte[] Text, byte[]? RawString, long Integer, double? Float)
    {
        public void Push(Lua state)
        {
            if (RawString is not null)
                state.PushBuffer(RawString);
            else if (Float is double number)
                state.PushNumber(number);
            else
                state.PushInteger(Integer);
        }
    }
}
