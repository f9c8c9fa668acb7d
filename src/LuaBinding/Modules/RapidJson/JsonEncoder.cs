using System.Globalization;
using System.Runtime.CompilerServices;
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
sealed class JsonEncoder
{
    /// <summary>The deepest nesting written whatever <c>max_depth</c> says, so that C# recursion stays bounded.</summary>
    public const int DepthCeiling = 10_000;

    static readonly byte[] s_jsonTypeKey = "__jsontype"u8.ToArray();
    static readonly byte[] s_array = "array"u8.ToArray();
    static readonly byte[] s_object = "object"u8.ToArray();

    readonly Lua _state;
    readonly JsonEncodeOptions _options;
    readonly int _maxDepth;

    // Stack slots holding the Lua strings "__jsontype", "array" and "object" while a value is written.
    int _jsonTypeKey;
    int _arrayName;
    int _objectName;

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
        index = state.AbsIndex(index);
        int top = state.GetTop();
        var writer = JsonTextWriter.Rent(options.Pretty);
        try
        {
            var encoder = new JsonEncoder(state, options);
            encoder.PushNames();
            encoder.WriteValue(writer, index, 0);
            return writer.Written.ToArray();
        }
        finally
        {
            state.SetTop(top);
            JsonTextWriter.Return(writer);
        }
    }

    void PushNames()
    {
        if (!_state.CheckStack(3))
            throw new ModuleException("stack overflow");
        _state.PushBuffer(s_jsonTypeKey);
        _jsonTypeKey = _state.GetTop();
        _state.PushBuffer(s_array);
        _arrayName = _state.GetTop();
        _state.PushBuffer(s_object);
        _objectName = _state.GetTop();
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
                writer.Number(_state.ToInteger(index));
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
        if (!_state.CheckStack(4) || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ModuleException("stack overflow");

        var declared = DeclaredType(index);
        if (declared == JsonType.Array)
            WriteArray(writer, index, (long)_state.RawLen(index), depth);
        else if (declared == JsonType.Object)
            WriteObject(writer, index, depth);
        else if (SequenceLength(index) is long length && (length > 0 || _options.EmptyTableAsArray))
            WriteArray(writer, index, length, depth);
        else
            WriteObject(writer, index, depth);
    }

    /// <summary>What the <c>__jsontype</c> field of the table's metatable declares, read raw.</summary>
    JsonType DeclaredType(int index)
    {
        if (!_state.GetMetaTable(index))
            return JsonType.Undeclared;
        _state.PushCopy(_jsonTypeKey);
        _state.RawGet(-2);
        var type = _state.RawEqual(-1, _arrayName) ? JsonType.Array
            : _state.RawEqual(-1, _objectName) ? JsonType.Object
            : JsonType.Undeclared;
        _state.Pop(2);
        return type;
    }

    enum JsonType { Undeclared, Array, Object }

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
        if (_options.SortKeys)
        {
            WriteSortedObject(writer, index, depth);
            return;
        }
        // Every key is checked before anything is written, so a bad key is the error whatever the order.
        _state.PushNil();
        while (_state.Next(index))
        {
            _state.Pop(1);
            RequireKeyType();
        }

        writer.StartObject();
        _state.PushNil();
        while (_state.Next(index))
        {
            WriteKey(writer);
            WriteValue(writer, _state.GetTop(), depth);
            _state.Pop(1);
        }
        writer.EndObject();
    }

    void WriteSortedObject(JsonTextWriter writer, int index, int depth)
    {
        var keys = new List<ObjectKey>();
        _state.PushNil();
        while (_state.Next(index))
        {
            _state.Pop(1);
            keys.Add(ReadKey());
        }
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

    void RequireKeyType()
    {
        if (_state.Type(-1) is not (LuaType.String or LuaType.Number))
            throw new ModuleException($"table key of type {_state.TypeName(-1)} cannot be encoded");
    }

    /// <summary>Writes the key below the value on top of the stack as an object member name, leaving the key as it is for <c>next</c>.</summary>
    void WriteKey(JsonTextWriter writer)
    {
        if (_state.Type(-2) == LuaType.String)
            writer.Key(_state.ToBuffer(-2, false));
        else if (_state.IsInteger(-2))
            writer.Key(_state.ToInteger(-2));
        else
            writer.Key(FloatKeyText(_state.ToNumber(-2)));
    }

    static byte[] FloatKeyText(double number) =>
        Encoding.ASCII.GetBytes(double.IsInfinity(number) ? (number > 0 ? "inf" : "-inf") : number.ToString("R", CultureInfo.InvariantCulture));

    ObjectKey ReadKey()
    {
        RequireKeyType();
        if (_state.Type(-1) == LuaType.String)
        {
            byte[] raw = _state.ToBuffer(-1, false);
            return new ObjectKey(raw, raw, 0, null);
        }
        if (_state.IsInteger(-1))
        {
            long integer = _state.ToInteger(-1);
            return new ObjectKey(Encoding.ASCII.GetBytes(integer.ToString(CultureInfo.InvariantCulture)), null, integer, null);
        }
        double number = _state.ToNumber(-1);
        return new ObjectKey(FloatKeyText(number), null, 0, number);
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
