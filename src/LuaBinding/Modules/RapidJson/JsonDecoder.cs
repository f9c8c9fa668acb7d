using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Reads JSON text into Lua values as rapidjson.decode gives them.</summary>
/// <remarks>
/// Objects and arrays become tables carrying the shared "json.object" / "json.array" metatables, so that
/// an empty one encodes back as what it was; null becomes the <c>rapidjson.null</c> sentinel.
/// </remarks>
readonly struct JsonDecoder : IJsonSink
{
    /// <summary>
    /// Registry names that Push looks up, so the metatables must be registered under them
    /// beforehand; for an unregistered name Lua pushes nil, and the tables then get no metatable.
    /// </summary>
    public const string ObjectMetatable = "json.object";
    public const string ArrayMetatable = "json.array";

    readonly Lua _state;
    readonly int _objectMeta;

    /// <param name="state">The state the values are pushed on.</param>
    /// <param name="objectMeta">Where the object metatable is, the array metatable just above it.</param>
    public JsonDecoder(Lua state, int objectMeta)
    {
        _state = state;
        _objectMeta = objectMeta;
    }

    /// <summary>Pushes the value of <paramref name="json"/>.</summary>
    /// <exception cref="JsonParseException">The text is not one well-formed JSON value.</exception>
    public static void Push(Lua state, ReadOnlySpan<byte> json)
    {
        int top = state.GetTop();
        PushMetatables(state);
        JsonReader<JsonDecoder>.Read(json, new JsonDecoder(state, top + 1));
        state.Remove(top + 1);
        state.Remove(top + 1);
    }

    /// <summary>Pushes the object and the array metatable, in this order.</summary>
    public static void PushMetatables(Lua state)
    {
        state.GetMetaTable(ObjectMetatable);
        state.GetMetaTable(ArrayMetatable);
    }

    public bool Start(bool array)
    {
        if (!_state.CheckStack(4))
            return false;
        _state.NewTable();
        _state.PushCopy(array ? _objectMeta + 1 : _objectMeta);
        _state.SetMetaTable(-2);
        return true;
    }

    public void End()
    {
    }

    public void Null() => _state.PushLightUserData(IntPtr.Zero);

    public void Bool(bool value) => _state.PushBoolean(value);

    public void Integer(long value) => _state.PushInteger(value);

    public void Float(double value) => _state.PushNumber(value);

    public void String(byte[] text) => _state.PushBuffer(text);

    public void Key(byte[] name) => _state.PushBuffer(name);

    public void Member() => _state.RawSet(-3);

    public void Element(long index) => _state.RawSetInteger(-2, index);
}
