/*
 * Times protobuf decoding and encoding between bytes and Lua tables, by a native Lua module and by
 * generated C# classes. Setup gives each direction its own Lua state, in which the schema is
 * loaded and the sample already decoded into the global decoded, and throws if the two sides
 * disagree. PushMessage and PushValue recurse to turn a message into tables, and ReadMessage and
 * ReadValue recurse the other way. They pass values on the Lua stack, so each benchmark must leave
 * the stack as it found it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using LuaBinding.Modules.Pb;

namespace Bench.LuaModules;

/// <summary>
/// pb.decode and pb.encode of descriptor.proto's own FileDescriptorProto (11.7 KB of nested proto2
/// messages), each against Google.Protobuf doing the same work through KeraLua: the generated parser's
/// message walked into the same Lua tables, and the same Lua tables read into a generated message that
/// the generated writer writes. The setup checks that both sides give equal Lua values and messages.
/// </summary>
[MemoryDiagnoser, SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class PbBenchmarks
{
    readonly FileDescriptorProto _message = FileDescriptorProto.Descriptor.File.ToProto();
    /// <summary>
    /// Field names as UTF-8 bytes, shared by both directions. Setup's own conversions fill it with
    /// the names the benchmarks look up, so the timed runs do no encoding of names.
    /// </summary>
    readonly Dictionary<FieldDescriptor, byte[]> _names = [];
    byte[] _bytes = [];
    LuaChunk _decode = null!;
    LuaChunk _encode = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Must come before the Start calls, which copy these bytes into the Lua global data.
        _bytes = _message.ToByteArray();
        _decode = Start("pb.decode('google.protobuf.FileDescriptorProto', data)");
        _encode = Start("pb.encode('google.protobuf.FileDescriptorProto', decoded)");

        // PushMessage leaves one table on top of the stack and SetGlobal pops it, so the
        // comparison starts from a balanced stack.
        PushMessage(_decode.State, FileDescriptorProto.Parser.ParseFrom(_bytes));
        _decode.State.SetGlobal("fair");
        _decode.RequireSame("fair", "decoded");

        _encode.State.GetGlobal("decoded");
        // GetTop gives the absolute index of the table just pushed; a relative -1 would point
        // elsewhere once ReadMessage pushes its first key.
        var fair = ReadMessage(_encode.State, _encode.State.GetTop(), FileDescriptorProto.Descriptor);
        _encode.State.Pop(1);
        _encode.Run("ours = pb.encode('google.protobuf.FileDescriptorProto', decoded)");
        _encode.State.GetGlobal("ours");
        var ours = FileDescriptorProto.Parser.ParseFrom(_encode.State.ToBuffer(-1, false));
        _encode.State.Pop(1);
        // Compares parsed messages rather than bytes, so the two writers may lay out equal content
        // differently.
        if (!fair.Equals(_message) || !ours.Equals(_message))
            throw new InvalidOperationException("the encoded messages differ");
    }

    /// <summary>
    /// Relies on _bytes being set. The compiled call runs in the state where pb and decoded were
    /// made global, which is why the setup chunk runs first.
    /// </summary>
    LuaChunk Start(string call)
    {
        var lua = new LuaChunk(new PbModule());
        // The sample is also its own schema: descriptor.proto describes FileDescriptorProto and
        // imports nothing, so a set of one file is enough for pb.load.
        lua.SetBytes("set", new FileDescriptorSet { File = { _message } }.ToByteArray());
        lua.SetBytes("data", _bytes);
        lua.Run("pb = require 'pb' assert(pb.load(set)) decoded = pb.decode('google.protobuf.FileDescriptorProto', data)");
        lua.Compile(call);
        return lua;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _decode.Dispose();
        _encode.Dispose();
    }

    /// <summary>
    /// Parsing is part of the timed work, as it is for pb.decode. The pop drops the finished table,
    /// or the stack would grow by one slot per call.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public void GeneratedParserIntoLua()
    {
        PushMessage(_decode.State, FileDescriptorProto.Parser.ParseFrom(_bytes));
        _decode.State.Pop(1);
    }

    /// <summary>
    /// Invoke asks PCall for no results, so the decoded table is dropped here too.
    /// </summary>
    [Benchmark, BenchmarkCategory("decode")]
    public void PbDecode() => _decode.Invoke();

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public void LuaIntoGeneratedWriter()
    {
        var lua = _encode.State;
        lua.GetGlobal("decoded");
        lua.PushBuffer(ReadMessage(lua, lua.GetTop(), FileDescriptorProto.Descriptor).ToByteArray());
        // Removes the encoded bytes and the decoded table beneath them.
        lua.Pop(2);
    }

    [Benchmark, BenchmarkCategory("encode")]
    public void PbEncode() => _encode.Invoke();

    byte[] NameOf(FieldDescriptor field)
    {
        if (!_names.TryGetValue(field, out var name))
            _names[field] = name = System.Text.Encoding.UTF8.GetBytes(field.Name);
        return name;
    }

    /// <summary>Pushes the table pb.decode gives for <paramref name="message"/>: its set fields by name, enums by name.</summary>
    void PushMessage(KeraLua.Lua lua, IMessage message)
    {
        // Stays on top between fields. Each set field pushes a key and a value above it, and
        // RawSet(-3) pops both.
        lua.NewTable();
        foreach (var field in message.Descriptor.Fields.InDeclarationOrder())
        {
            if (field.IsRepeated)
            {
                var list = (IList)field.Accessor.GetValue(message);
                // An empty list leaves its key out of the table. The check comes before the key is
                // pushed, so nothing is left on the stack.
                if (list.Count == 0)
                    continue;
                lua.PushBuffer(NameOf(field));
                lua.CreateTable(list.Count, 0);
                for (int i = 0; i < list.Count; i++)
                {
                    PushValue(lua, field, list[i]!);
                    // Lua sequences start at 1: list items 0 and 1 go to slots 1 and 2. The item
                    // is on top, so the list table is at -2.
                    lua.RawSetInteger(-2, i + 1);
                }
            }
            else if (field.Accessor.HasValue(message))
            {
                lua.PushBuffer(NameOf(field));
                PushValue(lua, field, field.Accessor.GetValue(message));
            }
            else
            {
                continue;
            }
            lua.RawSet(-3);
        }
    }

    /// <summary>
    /// Pushes exactly one value, which the callers' fixed offsets -2 and -3 depend on. Casts from
    /// object must name the boxed type exactly, so a float is unboxed as float before it widens to
    /// double.
    /// </summary>
    void PushValue(KeraLua.Lua lua, FieldDescriptor field, object value)
    {
        switch (field.FieldType)
        {
            case FieldType.Message:
                PushMessage(lua, (IMessage)value);
                break;
            case FieldType.String:
                lua.PushString((string)value);
                break;
            case FieldType.Bytes:
                lua.PushBuffer(((ByteString)value).ToByteArray());
                break;
            case FieldType.Bool:
                lua.PushBoolean((bool)value);
                break;
            case FieldType.Enum:
                // A boxed enum can be unboxed as its underlying int. A number with a declared name
                // is pushed as that name, such as 9 as TYPE_STRING in a field's type; others stay
                // numbers.
                int number = (int)value;
                if (field.EnumType.FindValueByNumber(number) is { } named)
                    lua.PushString(named.Name);
                else
                    lua.PushInteger(number);
                break;
            case FieldType.Double:
                lua.PushNumber((double)value);
                break;
            case FieldType.Float:
                lua.PushNumber((float)value);
                break;
            case FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64:
                lua.PushInteger((long)value);
                break;
            case FieldType.UInt64 or FieldType.Fixed64:
                // Keeps the 64 bits and changes only the sign reading: 18446744073709551615
                // becomes -1, and ReadValue's unchecked cast turns it back.
                lua.PushInteger(unchecked((long)(ulong)value));
                break;
            case FieldType.UInt32 or FieldType.Fixed32:
                // The uint widens to long, so 4294967295 stays positive.
                lua.PushInteger((uint)value);
                break;
            default:
                lua.PushInteger((int)value);
                break;
        }
    }

    /// <summary>The message of type <paramref name="type"/> that the table at <paramref name="table"/> describes, as pb.encode reads it.</summary>
    IMessage ReadMessage(KeraLua.Lua lua, int table, MessageDescriptor type)
    {
        var message = (IMessage)Activator.CreateInstance(type.ClrType)!;
        foreach (var field in type.Fields.InDeclarationOrder())
        {
            lua.PushBuffer(NameOf(field));
            if (lua.RawGet(table) == LuaType.Nil)
            {
                // RawGet replaces the key with the value, and a nil still takes a slot, so it has
                // to be popped before moving on.
                lua.Pop(1);
                continue;
            }
            // Absolute index, still valid while list items and nested messages are pushed above
            // it.
            int value = lua.GetTop();
            if (field.IsRepeated)
            {
                // The accessor returns the message's own list, so adding to it fills the message
                // and no SetValue is needed.
                var list = (IList)field.Accessor.GetValue(message);
                long count = (long)lua.RawLen(value);
                for (long i = 1; i <= count; i++)
                {
                    lua.RawGetInteger(value, i);
                    list.Add(ReadValue(lua, lua.GetTop(), field));
                    lua.Pop(1);
                }
            }
            else
            {
                field.Accessor.SetValue(message, ReadValue(lua, value, field));
            }
            lua.Pop(1);
        }
        return message;
    }

    /// <summary>
    /// Each arm is boxed as its own type because the accessor unboxes to exactly that type: a
    /// uint32 field needs a boxed uint, not a long. Enums go through Enum.ToObject for the same
    /// reason, from either a name or a number, mirroring PushValue.
    /// </summary>
    object ReadValue(KeraLua.Lua lua, int index, FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Message => ReadMessage(lua, index, field.MessageType),
        FieldType.String => lua.ToString(index, false),
        FieldType.Bytes => ByteString.CopyFrom(lua.ToBuffer(index, false)),
        FieldType.Bool => lua.ToBoolean(index),
        FieldType.Enum => Enum.ToObject(field.EnumType.ClrType,
            lua.Type(index) == LuaType.String ? field.EnumType.FindValueByName(lua.ToString(index, false)).Number : (int)lua.ToInteger(index)),
        FieldType.Double => lua.ToNumber(index),
        FieldType.Float => (float)lua.ToNumber(index),
        FieldType.Int64 or FieldType.SInt64 or FieldType.SFixed64 => lua.ToInteger(index),
        FieldType.UInt64 or FieldType.Fixed64 => unchecked((ulong)lua.ToInteger(index)),
        FieldType.UInt32 or FieldType.Fixed32 => (uint)lua.ToInteger(index),
        _ => (int)lua.ToInteger(index),
    };
}
