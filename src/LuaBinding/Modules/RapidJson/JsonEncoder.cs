using System.Globalization;
using System.Text;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Writes a Lua value as JSON text.</summary>
/// <remarks>
/// Tables read only through raw access, so no metamethod runs inside C#. A table whose metatable says
/// <c>__jsontype = "array"</c> or <c>"object"</c> is written as that; any other table is an array when
/// its keys are exactly 1..n, else an object whose number keys become their decimal text. A table that
/// contains itself ends at the depth limit, as any too deep nesting does.
/// </remarks>
internal sealed class JsonEncoder
{
    /// <summary>The deepest nesting written whatever <c>max_depth</c> says, so that C# recursion stays bounded.</summary>
    public const int DepthCeiling = 1000;

    readonly Lua _state;
    readonly JsonEncodeOptions _options;
    readonly int _maxDepth;

    JsonEncoder(Lua state, JsonEncodeOptions options)
    {
        _state = state;
        _options = options;
        _maxDepth = Math.Min(options.MaxDepth, DepthCeiling);
    }

    /// <summary>The UTF-8 JSON text of the value at <paramref name="index"/>.</summary>
    /// <exception cref="ModuleException">The value holds something JSON cannot carry, or nests too deep.</exception>
    public static byte[] Encode(Lua state, int index, JsonEncodeOptions options)
    {
        var writer = new JsonTextWriter(options.Pretty);
        new JsonEncoder(state, options).WriteValue(writer, state.AbsIndex(index), 0);
        return writer.Written.ToArray();
    }

    void WriteValue(JsonTextWriter writer, int index, int depth)
    {
        switch (_state.Type(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                writer.Null();
                break;
            case LuaType.Boolean:
                writer.Bool(_state.ToBoolean(index));
                break;
            case LuaType.Number when _state.IsInteger(index):
                writer.Number(_state.ToInteger(index).ToString(CultureInfo.InvariantCulture));
                break;
            case LuaType.Number:
                writer.Number(JsonNumberText.Of(_state.ToNumber(index)) ?? throw new ModuleException("error while encode double value."));
                break;
            case LuaType.String:
                writer.String(_state.ToBuffer(index, false));
                break;
            case LuaType.LightUserData when _state.ToUserData(index) == IntPtr.Zero:
                writer.Null();
                break;
            case LuaType.Table:
                WriteTable(writer, index, depth + 1);
                break;
            default:
                throw new ModuleException($"unsupported value type : {_state.TypeName(index)}");
        }
    }

    void WriteTable(JsonTextWriter writer, int index, int depth)
    {
        if (depth > _maxDepth)
            throw new ModuleException("nested too depth");
        if (!_state.CheckStack(4))
            throw new ModuleException("stack overflow");

        string? jsonType = DeclaredType(index);
        if (jsonType == "array")
            WriteArray(writer, index, (long)_state.RawLen(index), depth);
        else if (jsonType == "object")
            WriteObject(writer, index, depth);
        else if (SequenceLength(index) is long length && (length > 0 || _options.EmptyTableAsArray))
            WriteArray(writer, index, length, depth);
        else
            WriteObject(writer, index, depth);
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

    void WriteArray(JsonTextWriter writer, int index, long length, int depth)
    {
        writer.StartArray();
        for (long i = 1; i <= length; i++)
        {
            _state.RawGetInteger(index, i);
            WriteValue(writer, _state.GetTop(), depth);
            _state.Pop(1);
        }
        writer.EndArray();
    }

    void WriteObject(JsonTextWriter writer, int index, int depth)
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

        writer.StartObject();
        foreach (var key in keys)
        {
            writer.Key(key.Text);
            key.Push(_state);
            _state.RawGet(index);
            WriteValue(writer, _state.GetTop(), depth);
            _state.Pop(1);
        }
        writer.EndObject();
    }

    ObjectKey ReadKey()
    {
        switch (_state.Type(-1))
        {
            case LuaType.String:
                byte[] raw = _state.ToBuffer(-1, false);
                return new ObjectKey(raw, raw, 0, null);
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
