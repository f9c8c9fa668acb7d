/*
 * Times JSON decoding and encoding between text and Lua tables, by a native Lua module and by
 * System.Text.Json. Setup prepares one Lua state per direction, each holding the text and its
 * decoded form, and throws if the two sides give different values. Push recursively builds tables
 * from parsed elements, and Write recursively turns tables back into JSON. Both use the module's
 * metatables to tell arrays from objects, so the module must be loaded in a state before they run
 * there. The helpers work at absolute stack indexes and the benchmarks pop what they leave.
 */
using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using LuaBinding.Modules.RapidJson;

namespace Bench.LuaModules;

/// <summary>
/// rapidjson.decode and rapidjson.encode of a 34 KB JSON document (descriptor.proto in protobuf's JSON
/// form), each against System.Text.Json doing the same work through KeraLua: a parsed
/// <see cref="JsonDocument"/> walked into the same Lua tables, and the same Lua tables read into a
/// <see cref="Utf8JsonWriter"/>. The setup checks that both sides give equal Lua values.
/// </summary>
[MemoryDiagnoser, SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class RapidJsonBenchmarks
{
    static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    byte[] _json = [];
    LuaChunk _decode = null!;
    LuaChunk _encode = null!;
    /// <summary>
    /// Kept between calls so that the encoding baseline reuses a grown buffer instead of growing a
    /// new one each time.
    /// </summary>
    readonly ArrayBufferWriter<byte> _written = new();

    [GlobalSetup]
    public void Setup()
    {
        // Must be set before Start, which copies it into the Lua global text.
        _json = Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(FileDescriptorProto.Descriptor.File.ToProto()));
        _decode = Start("json.decode(text)");
        _encode = Start("json.encode(decoded)");

        PushThroughJsonDocument(_decode.State, _json);
        _decode.State.SetGlobal("fair");
        _decode.RequireSame("fair", "decoded");

        _encode.State.GetGlobal("decoded");
        // The writer reads decoded from the top of the stack and leaves it there; SetGlobal then
        // pops only the new text, and Pop(1) removes decoded.
        _encode.State.PushBuffer(WriteThroughUtf8JsonWriter(_encode.State, _written));
        _encode.State.SetGlobal("fair");
        _encode.State.Pop(1);
        // Both texts are decoded again and compared as tables, because Lua gives no fixed order
        // for table keys and equal values may be written as different texts.
        _encode.Run("fair = json.decode(fair) ours = json.decode(json.encode(decoded))");
        _encode.RequireSame("fair", "decoded");
        _encode.RequireSame("ours", "decoded");
    }

    /// <summary>
    /// The compiled call uses the globals json, text and decoded, so the chunk that sets them runs
    /// in the same state first.
    /// </summary>
    LuaChunk Start(string call)
    {
        var lua = new LuaChunk(new RapidJsonModule(Path.GetTempPath));
        lua.SetBytes("text", _json);
        lua.Run("json = require 'rapidjson' decoded = assert(json.decode(text))");
        lua.Compile(call);
        return lua;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _decode.Dispose();
        _encode.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public void JsonDocumentIntoLua()
    {
        PushThroughJsonDocument(_decode.State, _json);
        // Drops the pushed value, so repeated calls do not fill the stack.
        _decode.State.Pop(1);
    }

    [Benchmark, BenchmarkCategory("decode")]
    public void RapidJsonDecode() => _decode.Invoke();

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public void LuaIntoUtf8JsonWriter()
    {
        var lua = _encode.State;
        lua.GetGlobal("decoded");
        lua.PushBuffer(WriteThroughUtf8JsonWriter(lua, _written));
        // Removes the JSON text and the decoded table under it.
        lua.Pop(2);
    }

    [Benchmark, BenchmarkCategory("encode")]
    public void RapidJsonEncode() => _encode.Invoke();

    /// <summary>Pushes the value of <paramref name="json"/> as rapidjson.decode gives it, built from a <see cref="JsonDocument"/>.</summary>
    static void PushThroughJsonDocument(KeraLua.Lua lua, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        lua.GetMetaTable("json.object");
        lua.GetMetaTable("json.array");
        // Absolute index of the object metatable; the array metatable sits one above. Being
        // absolute, it holds at any nesting depth.
        int metatables = lua.GetTop() - 1;
        Push(lua, document.RootElement, metatables);
        // The same index is removed twice because the first removal shifts the array metatable
        // down into it. From object 1, array 2, value 3, the calls leave the value alone at 1.
        lua.Remove(metatables);
        lua.Remove(metatables);
    }

    /// <summary>
    /// Pushes exactly one value per element, so a container is at -3 under a key and value, or at
    /// -2 under an array item.
    /// </summary>
    static void Push(KeraLua.Lua lua, JsonElement element, int metatables)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                lua.CreateTable(0, element.GetPropertyCount());
                lua.PushCopy(metatables);
                lua.SetMetaTable(-2);
                foreach (var property in element.EnumerateObject())
                {
                    lua.PushString(property.Name);
                    Push(lua, property.Value, metatables);
                    // A repeated property name overwrites the earlier value, so the last one wins.
                    lua.RawSet(-3);
                }
                break;
            case JsonValueKind.Array:
                lua.CreateTable(element.GetArrayLength(), 0);
                lua.PushCopy(metatables + 1);
                lua.SetMetaTable(-2);
                long index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    Push(lua, item, metatables);
                    // Increments first, so the first item goes to slot 1, where Lua sequences
                    // start.
                    lua.RawSetInteger(-2, ++index);
                }
                break;
            case JsonValueKind.String:
                lua.PushString(element.GetString());
                break;
            case JsonValueKind.Number:
                // The raw text decides the Lua number type, which RequireSame checks with
                // math.type: 1 becomes an integer, while 1.0 and 1e3 become floats. A whole number
                // too big for a long also becomes a float.
                if (JsonMarshal.GetRawUtf8Value(element).IndexOfAny(".eE"u8) < 0 && element.TryGetInt64(out long integer))
                    lua.PushInteger(integer);
                else
                    lua.PushNumber(element.GetDouble());
                break;
            case JsonValueKind.True:
                lua.PushBoolean(true);
                break;
            case JsonValueKind.False:
                lua.PushBoolean(false);
                break;
            default:
                // JSON null becomes a null light userdata, because storing nil would drop the key
                // or leave a hole in the array.
                lua.PushLightUserData(IntPtr.Zero);
                break;
        }
    }

    /// <summary>The JSON text of the decoded value on top of the stack, as rapidjson.encode writes it.</summary>
    static byte[] WriteThroughUtf8JsonWriter(KeraLua.Lua lua, ArrayBufferWriter<byte> written)
    {
        // Rewinds the buffer without clearing or freeing it, so the previous text is overwritten.
        written.ResetWrittenCount();
        // Disposing the writer flushes its last bytes into the buffer, so the result is copied
        // only after this block.
        using (var writer = new Utf8JsonWriter(written, s_writerOptions))
        {
            lua.GetMetaTable("json.array");
            // With the metatable now on top, the value to write is one slot below it.
            Write(lua, writer, lua.GetTop() - 1, lua.GetTop());
            lua.Pop(1);
        }
        return written.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Needs absolute indexes, since nested values are pushed above them, and leaves the stack at
    /// the height it found.
    /// </summary>
    static void Write(KeraLua.Lua lua, Utf8JsonWriter writer, int index, int arrayMetatable)
    {
        switch (lua.Type(index))
        {
            // The metatable decides, not the content, so an empty table can still be written as []
            // rather than {}.
            case LuaType.Table when IsArray(lua, index, arrayMetatable):
                writer.WriteStartArray();
                long length = (long)lua.RawLen(index);
                for (long i = 1; i <= length; i++)
                {
                    lua.RawGetInteger(index, i);
                    Write(lua, writer, lua.GetTop(), arrayMetatable);
                    lua.Pop(1);
                }
                writer.WriteEndArray();
                break;
            case LuaType.Table:
                writer.WriteStartObject();
                lua.PushNil();
                while (lua.Next(index))
                {
                    // Next needs its key unchanged. Reading a number key as a string would convert
                    // it in place, but keys decoded from JSON objects are already strings. Only
                    // the value is popped below, leaving the key for the next step.
                    writer.WritePropertyName(lua.ToBuffer(-2, false));
                    Write(lua, writer, lua.GetTop(), arrayMetatable);
                    lua.Pop(1);
                }
                writer.WriteEndObject();
                break;
            case LuaType.String:
                // Passes Lua's UTF-8 bytes straight to the writer, without making a C# string.
                writer.WriteStringValue(lua.ToBuffer(index, false));
                break;
            case LuaType.Number when lua.IsInteger(index):
                writer.WriteNumberValue(lua.ToInteger(index));
                break;
            case LuaType.Number:
                writer.WriteNumberValue(lua.ToNumber(index));
                break;
            case LuaType.Boolean:
                writer.WriteBooleanValue(lua.ToBoolean(index));
                break;
            default:
                // Reached by the light userdata that stands for JSON null.
                writer.WriteNullValue();
                break;
        }
    }

    static bool IsArray(KeraLua.Lua lua, int index, int arrayMetatable)
    {
        // Without a metatable nothing is pushed, so this return has nothing to pop.
        if (!lua.GetMetaTable(index))
            return false;
        // Compares identity: only the very table registered as json.array marks an array.
        bool array = lua.RawEqual(-1, arrayMetatable);
        lua.Pop(1);
        return array;
    }
}
