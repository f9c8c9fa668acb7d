using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using KeraLua;

namespace LuaBinding.Modules.RapidJson;

/// <summary>Reads JSON text into Lua values.</summary>
/// <remarks>
/// Objects and arrays become tables carrying the shared "json.object" / "json.array" metatables, so that
/// an empty one encodes back as what it was; null becomes the <c>rapidjson.null</c> sentinel. A number
/// with a fraction or exponent, or one beyond the 64-bit range, becomes a float; any other an integer.
/// </remarks>
internal static class JsonDecoder
{
    /// <summary>The deepest nesting of objects and arrays read.</summary>
    public const int MaxDepth = 512;

    public const string ObjectMetatable = "json.object";
    public const string ArrayMetatable = "json.array";

    static readonly JsonReaderOptions s_options = new() { MaxDepth = MaxDepth };

    /// <summary>Pushes the value of <paramref name="json"/>.</summary>
    /// <exception cref="JsonException">The text is not one well-formed JSON value.</exception>
    /// <exception cref="ModuleException">The text holds a value Lua cannot carry.</exception>
    public static void Push(Lua state, byte[] json)
    {
        ReadOnlySpan<byte> text = json;
        if (text.StartsWith("\uFEFF"u8))
            text = text[3..];
        // Bytes that are not UTF-8 would stop the reader; they read as U+FFFD instead.
        if (!Utf8.IsValid(text))
            text = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text));

        int top = state.GetTop();
        state.GetMetaTable(ObjectMetatable);
        state.GetMetaTable(ArrayMetatable);
        var reader = new Utf8JsonReader(text, s_options);
        reader.Read();
        PushValue(state, ref reader, top + 1, top + 2);
        while (reader.Read())
        {
            // The reader throws on anything after the root value.
        }
        state.Remove(top + 1);
        state.Remove(top + 1);
    }

    static void PushValue(Lua state, ref Utf8JsonReader reader, int objectMeta, int arrayMeta)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                PushObject(state, ref reader, objectMeta, arrayMeta);
                break;
            case JsonTokenType.StartArray:
                PushArray(state, ref reader, objectMeta, arrayMeta);
                break;
            case JsonTokenType.String:
                state.PushBuffer(StringBytes(ref reader));
                break;
            case JsonTokenType.Number:
                PushNumber(state, ref reader);
                break;
            case JsonTokenType.True:
                state.PushBoolean(true);
                break;
            case JsonTokenType.False:
                state.PushBoolean(false);
                break;
            default:
                state.PushLightUserData(IntPtr.Zero);
                break;
        }
    }

    static void PushObject(Lua state, ref Utf8JsonReader reader, int objectMeta, int arrayMeta)
    {
        if (!state.CheckStack(4))
            throw new ModuleException("Lua stack exhausted");
        state.NewTable();
        state.PushCopy(objectMeta);
        state.SetMetaTable(-2);
        int table = state.GetTop();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            state.PushBuffer(StringBytes(ref reader));
            reader.Read();
            PushValue(state, ref reader, objectMeta, arrayMeta);
            state.RawSet(table);
        }
    }

    static void PushArray(Lua state, ref Utf8JsonReader reader, int objectMeta, int arrayMeta)
    {
        if (!state.CheckStack(4))
            throw new ModuleException("Lua stack exhausted");
        state.NewTable();
        state.PushCopy(arrayMeta);
        state.SetMetaTable(-2);
        int table = state.GetTop();
        long index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            PushValue(state, ref reader, objectMeta, arrayMeta);
            state.RawSetInteger(table, ++index);
        }
    }

    static void PushNumber(Lua state, ref Utf8JsonReader reader)
    {
        if (reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
        {
            state.PushInteger(integer);
            return;
        }
        if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
            throw new ModuleException($"number out of range: {Encoding.ASCII.GetString(reader.ValueSpan)}");
        state.PushNumber(number);
    }

    static byte[] StringBytes(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped)
            return reader.ValueSpan.ToArray();
        var unescaped = new byte[reader.ValueSpan.Length];
        return unescaped[..reader.CopyString(unescaped)];
    }
}
