/*
 * Checks the Lua protobuf module against Google.Protobuf, which serves as the reference for the
 * wire format. The constructor opens a Lua state with the module preloaded and loads two
 * descriptor sets, so tests can use the global pb and the game and well-known types at once. Tests
 * then pass bytes in through globals, run a chunk, and compare returned bytes, text or error
 * messages. Helper methods write messages field by field, which also allows encodings a normal
 * serializer would not produce.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;
using LuaBinding.Modules.Pb;
using WireType = Google.Protobuf.WireFormat.WireType;

namespace LuaBinding.Tests.Modules;

public sealed class PbModuleTests : IDisposable
{
    /// <summary>
    /// A fresh temporary folder for each test, which the module reads through the delegate passed
    /// to it.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("pb-").FullName;
    readonly LuaScript _lua;

    /// <summary>
    /// The byte globals must be set before the chunk that loads them. The asserts matter because
    /// pb.load reports a bad set by returning false, not by raising an error.
    /// </summary>
    public PbModuleTests()
    {
        _lua = new LuaScript([new PbModule(() => _root), .. PbModule.Submodules]);
        _lua.SetBytes("game_set", PbSchemas.Set(PbSchemas.GameFile()));
        _lua.SetBytes("wkt_set", PbSchemas.WellKnownTypes());
        _lua.Run("""
            pb = require 'pb'
            assert(pb.load(game_set))
            assert(pb.load(wkt_set))
            """);
    }

    /// <summary>
    /// The state closes first, so whatever its scripts still hold is released before the folder is
    /// removed.
    /// </summary>
    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A .game.Scalars message with every kind of field, written field by field with Google.Protobuf's own stream.</summary>
    static byte[] ReferenceScalars()
    {
        return Write(o =>
        {
            // A negative int32 is sign-extended to 64 bits on the wire, so -5 takes ten bytes.
            o.WriteTag(1, WireType.Varint); o.WriteInt32(-5);
            o.WriteTag(2, WireType.Varint); o.WriteInt64(long.MinValue);
            o.WriteTag(3, WireType.Varint); o.WriteUInt32(uint.MaxValue);
            // Lua has only signed 64-bit integers, so this value appears in scripts as -1, and the
            // fixed64 below, one less, as -2.
            o.WriteTag(4, WireType.Varint); o.WriteUInt64(ulong.MaxValue);
            // Zigzag coding maps -3 to 5, which fits in one byte.
            o.WriteTag(5, WireType.Varint); o.WriteSInt32(-3);
            o.WriteTag(6, WireType.Varint); o.WriteSInt64(long.MinValue + 1);
            // Larger than int.MaxValue, so reading it as signed would give a negative number.
            o.WriteTag(7, WireType.Fixed32); o.WriteFixed32(4_000_000_000);
            o.WriteTag(8, WireType.Fixed64); o.WriteFixed64(ulong.MaxValue - 1);
            o.WriteTag(9, WireType.Fixed32); o.WriteSFixed32(-7);
            o.WriteTag(10, WireType.Fixed64); o.WriteSFixed64(-8);
            o.WriteTag(11, WireType.Fixed32); o.WriteFloat(1.5f);
            o.WriteTag(12, WireType.Fixed64); o.WriteDouble(0.1);
            o.WriteTag(13, WireType.Varint); o.WriteBool(true);
            o.WriteTag(14, WireType.LengthDelimited); o.WriteString("城镇");
            // Zero bytes and 255 show that the value is handled as raw bytes: it is not valid
            // UTF-8, and a C string would end at the first byte.
            o.WriteTag(15, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(0, 255, 0));
            o.WriteTag(16, WireType.Varint); o.WriteEnum(2);
            // Packed form has one tag and one length for the whole run. 300 needs two bytes, so
            // the payload is 01 02 AC 02.
            o.WriteTag(17, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Write(p => { p.WriteInt32(1); p.WriteInt32(2); p.WriteInt32(300); })));
            // Unpacked form repeats the tag before each element.
            o.WriteTag(18, WireType.Varint); o.WriteInt32(4);
            o.WriteTag(18, WireType.Varint); o.WriteInt32(5);
            o.WriteTag(19, WireType.LengthDelimited); o.WriteString("a");
            o.WriteTag(19, WireType.LengthDelimited); o.WriteString("b");
            // A map is written as one small message per entry, with the key as field 1 and the
            // value as field 2. The Lua table lists y before x, so a byte-for-byte match needs the
            // encoder to put keys in a fixed order and not rely on table order.
            foreach (var (key, value) in new[] { ("x", 1), ("y", 2) })
            {
                o.WriteTag(20, WireType.LengthDelimited);
                o.WriteBytes(ByteString.CopyFrom(Write(e => { e.WriteTag(1, WireType.LengthDelimited); e.WriteString(key); e.WriteTag(2, WireType.Varint); e.WriteInt32(value); })));
            }
            o.WriteTag(21, WireType.LengthDelimited);
            o.WriteBytes(ByteString.CopyFrom(Write(e =>
            {
                e.WriteTag(1, WireType.Varint); e.WriteInt64(7);
                e.WriteTag(2, WireType.LengthDelimited); e.WriteBytes(ByteString.CopyFrom(Item("seven", 7)));
            })));
            o.WriteTag(22, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Item("one", 1)));
            // A count of 0 is left out here, and an empty name in the next item, yet both items
            // still count as list elements.
            o.WriteTag(23, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Item("a", 0)));
            o.WriteTag(23, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Item("", 2)));
            o.WriteTag(24, WireType.LengthDelimited); o.WriteString("hello");
            // This zero is written because the field tracks presence; a plain proto3 field would
            // drop it.
            o.WriteTag(26, WireType.Varint); o.WriteInt32(0);
        });

        // Follows the proto3 rule for plain fields: an empty string or a zero is not written.
        static byte[] Item(string name, int count) => Write(i =>
        {
            if (name.Length > 0) { i.WriteTag(1, WireType.LengthDelimited); i.WriteString(name); }
            if (count != 0) { i.WriteTag(2, WireType.Varint); i.WriteInt32(count); }
        });
    }

    /// <summary>
    /// CodedOutputStream keeps its own buffer, so without Flush the array would lack the bytes
    /// still held there. Nested calls produce the payloads of inner messages.
    /// </summary>
    static byte[] Write(Action<CodedOutputStream> write)
    {
        using var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        write(output);
        output.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// The same content as ReferenceScalars, written as a Lua table. The raw string leaves the
    /// backslashes for Lua, which reads \255 as a decimal escape. The ignored_key entry matches no
    /// field, so the encoder has to leave it out for the bytes to agree.
    /// </summary>
    const string ScalarsTable = """
        {
          i32 = -5, i64 = math.mininteger, u32 = 4294967295, u64 = -1, s32 = -3, s64 = math.mininteger + 1,
          f32 = 4000000000, f64 = -2, sf32 = -7, sf64 = -8, fl = 1.5, db = 0.1, b = true, s = '城镇', by = '\0\255\0',
          color = 'BLUE', packed = {1, 2, 300}, unpacked = {4, 5}, names = {'a', 'b'}, scores = {y = 2, x = 1},
          items = {[7] = {name = 'seven', count = 7}}, item = {name = 'one', count = 1}, list = {{name = 'a'}, {count = 2}},
          text = 'hello', maybe = 0, ignored_key = 'not a field',
        }
        """;

    /// <summary>
    /// The two runs differ in the type name, with and without its leading dot, and in the enum
    /// value, given once as 'BLUE' and once as 2. Both must give the same bytes.
    /// </summary>
    [Fact]
    public void EncodeMatchesBytesWrittenByGoogleProtobuf()
    {
        Assert.Equal(ReferenceScalars(), _lua.Bytes($"return assert(pb.encode('.game.Scalars', {ScalarsTable}))"));
        Assert.Equal(ReferenceScalars(), _lua.Bytes($"local t = {ScalarsTable} t.color = 2 return assert(pb.encode('game.Scalars', t))"));
    }

    [Fact]
    public void DecodeReadsEveryKindOfField()
    {
        _lua.SetBytes("data", ReferenceScalars());
        // The helper compares in both directions: the first loop finds missing or different
        // values, the second finds extra keys. Comparing math.type as well keeps 1 and 1.0 apart.
        // The _maybe = nil entry adds no key, so a decoder that reported that oneof would fail the
        // second loop. Unlike the encoded table, the list items here have their defaults filled
        // in, and choice names the oneof member that was set.
        _lua.Run("""
            local function same(a, b, path)
              if type(a) ~= 'table' or type(b) ~= 'table' then
                assert(a == b and math.type(a) == math.type(b), path .. ': ' .. tostring(a) .. ' ~= ' .. tostring(b))
                return
              end
              for k, v in pairs(a) do same(v, b[k], path .. '.' .. tostring(k)) end
              for k, v in pairs(b) do assert(a[k] ~= nil, path .. '.' .. tostring(k) .. ' unexpected') end
            end
            local v = assert(pb.decode('.game.Scalars', data))
            same({
              i32 = -5, i64 = math.mininteger, u32 = 4294967295, u64 = -1, s32 = -3, s64 = math.mininteger + 1,
              f32 = 4000000000, f64 = -2, sf32 = -7, sf64 = -8, fl = 1.5, db = 0.1, b = true, s = '城镇', by = '\0\255\0',
              color = 'BLUE', packed = {1, 2, 300}, unpacked = {4, 5}, names = {'a', 'b'}, scores = {x = 1, y = 2},
              items = {[7] = {name = 'seven', count = 7}}, item = {name = 'one', count = 1},
              list = {{name = 'a', count = 0}, {name = '', count = 2}},
              text = 'hello', choice = 'text', maybe = 0, _maybe = nil,
            }, v, 'v')
            """);
    }

    [Fact]
    public void Proto3ZeroValuesStayOffTheWireAndReadBackAsDefaults()
    {
        // Tag bytes can be worked out by hand: field 26 as a varint is 26 * 8 = 208, written
        // \208\1, and field 17 with a length is 17 * 8 + 2 = 138, written \138\1. So a set
        // optional zero is written, an empty packed list leaves a zero-length field, and an empty
        // unpacked list leaves nothing. Decoding into an existing table returns that same table,
        // keeps unrelated keys, overwrites i32 and fills in defaults.
        _lua.Run("""
            assert(pb.encode('game.Scalars', {i32 = 0, s = '', b = false, color = 'RED', db = 0.0}) == '')
            assert(pb.encode('game.Scalars', {maybe = 0}) == '\208\1\0')
            assert(pb.encode('game.Scalars', {packed = {}, unpacked = {}}) == '\138\1\0')
            local v = pb.decode('game.Scalars', '')
            assert(v.i32 == 0 and v.u64 == 0 and v.s == '' and v.by == '' and v.b == false and v.color == 'RED')
            assert(math.type(v.db) == 'float' and v.db == 0)
            assert(v.maybe == nil and v.text == nil and v.number == nil and v.choice == nil)
            assert(v.item == nil and next(v.list) == nil and next(v.scores) == nil and next(v.packed) == nil)
            assert(pb.decode('game.Scalars').i32 == 0)

            local into = {kept = true, i32 = 9}
            assert(pb.decode('game.Scalars', '\8\5', into) == into and into.kept and into.i32 == 5 and into.s == '')
            """);
    }

    [Fact]
    public void DecodeAcceptsPackedAndUnpackedRunsSkipsUnknownFieldsAndTakesTheLastOneof()
    {
        _lua.SetBytes("data", Write(o =>
        {
            // Field 17 is declared packed but arrives as a single varint, while field 18 is
            // declared unpacked and arrives as a run. A reader must accept both forms for both.
            o.WriteTag(17, WireType.Varint); o.WriteInt32(9);
            o.WriteTag(18, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Write(p => { p.WriteInt32(1); p.WriteInt32(2); })));
            // Neither 99 nor 98 is in the schema, so their values must be skipped by wire type
            // alone, one by its length and one by its fixed eight bytes.
            o.WriteTag(99, WireType.LengthDelimited); o.WriteString("unknown");
            o.WriteTag(98, WireType.Fixed64); o.WriteFixed64(1);
            // Fields 24 and 25 belong to the same oneof. The later one wins, so text must be nil
            // after decoding even though it was read first.
            o.WriteTag(24, WireType.LengthDelimited); o.WriteString("first");
            o.WriteTag(25, WireType.Varint); o.WriteInt32(42);
            // A singular message that appears twice is merged: name comes from the first copy and
            // count from the second.
            o.WriteTag(22, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Write(i => { i.WriteTag(1, WireType.LengthDelimited); i.WriteString("n"); })));
            o.WriteTag(22, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(Write(i => { i.WriteTag(2, WireType.Varint); i.WriteInt32(3); })));
        }));
        _lua.Run("""
            local v = assert(pb.decode('game.Scalars', data))
            assert(#v.packed == 1 and v.packed[1] == 9)
            assert(#v.unpacked == 2 and v.unpacked[2] == 2)
            assert(v.i32 == 0)
            assert(v.text == nil and v.number == 42 and v.choice == 'number')
            assert(v.item.name == 'n' and v.item.count == 3)
            """);
    }

    /// <summary>
    /// Picks values at the edges of their ranges, a Struct that nests lists and maps inside itself,
    /// and descriptors, including the schema of descriptors described by itself.
    /// </summary>
    public static TheoryData<IMessage> WellKnownMessages() =>
    [
        new Int32Value { Value = int.MinValue },
        new Int64Value { Value = long.MinValue },
        new UInt32Value { Value = uint.MaxValue },
        new UInt64Value { Value = ulong.MaxValue },
        new FloatValue { Value = -1.25f },
        new DoubleValue { Value = double.MaxValue },
        new BoolValue { Value = true },
        new StringValue { Value = "城镇 town" },
        new BytesValue { Value = ByteString.CopyFrom(0, 1, 254, 255) },
        new Timestamp { Seconds = 1_700_000_000, Nanos = 999_999_999 },
        new Duration { Seconds = -5, Nanos = -1 },
        Struct.Parser.ParseJson("""{"name":"town","level":3,"ok":true,"none":null,"tags":["a",{"x":1.5}],"nested":{"deep":[[]]}}"""),
        FileDescriptorProto.Descriptor.File.ToProto(),
        PbSchemas.GameFile(),
    ];

    /// <summary>
    /// The result is parsed again and compared as a message, not as bytes, because map entries may
    /// be written in another order and still mean the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(WellKnownMessages))]
    public void GoogleProtobufMessagesSurviveDecodeAndEncode(IMessage message)
    {
        _lua.SetBytes("data", message.ToByteArray());
        _lua.SetText("type_name", message.Descriptor.FullName);
        byte[] again = _lua.Bytes("return assert(pb.encode(type_name, assert(pb.decode(type_name, data))))");
        var parsed = message.Descriptor.Parser.ParseFrom(again);
        Assert.Equal(message, parsed);
    }

    /// <summary>
    /// Arguments and results are matched to fields by ascending number, and nil stands for an
    /// absent field. To reach field 16 the long case passes fifteen nils first. Unpacking empty
    /// data into game.Scalars still returns 27 values, one per field, many of them nil. Input may
    /// be a string or a pb.buffer object.
    /// </summary>
    [Theory]
    [InlineData("return pb.tohex(pb.pack('game.Scalars.Item', 'a', 2))", "0A 01 61 10 02")]
    [InlineData("return pb.tohex(pb.pack('game.Scalars.Item', nil, 2))", "10 02")]
    [InlineData("return pb.tohex(pb.pack('game.Scalars.Item', '', 0))", "")]
    [InlineData("return pb.tohex(pb.pack('game.Wrapper', {i32 = 1}))", "0A 02 08 01")]
    [InlineData("return pb.tohex(pb.pack('game.Scalars', nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, 'BLUE', {1, 2}))", "80 01 02 8A 01 02 01 02")]
    [InlineData("return table.concat({pb.unpack('\\10\\1a\\16\\2', 'game.Scalars.Item')}, ' ')", "a 2")]
    [InlineData("local name, count = pb.unpack('\\16\\2', 'game.Scalars.Item') return tostring(name) .. ' ' .. count", "nil 2")]
    [InlineData("return tostring(select('#', pb.unpack('', 'game.Scalars')))", "27")]
    [InlineData("local color, packed = select(16, pb.unpack('\\128\\1\\2\\138\\1\\2\\1\\2', 'game.Scalars')) return color .. ' ' .. packed[1] + packed[2]", "BLUE 3")]
    [InlineData("return pb.unpack(pb.pack('game.Wrapper', {s = 'x'}), 'game.Wrapper').s", "x")]
    [InlineData("return pb.unpack(require('pb.buffer').new('\\10\\1z'), 'game.Scalars.Item')", "z")]
    public void PackAndUnpackTakeTheFieldsInNumberOrder(string chunk, string expected) =>
        Assert.Equal(expected, _lua.Text(chunk));

    [Fact]
    public void LoadfileReadsADescriptorSetFromTheDataFolder()
    {
        File.WriteAllBytes(Path.Combine(_root, "late.pb"), PbSchemas.Set(PbSchemas.LateFile()));
        // A tag followed by a length of 9 with no data after it. The load stops at the length
        // byte, so the reported position is 2.
        File.WriteAllBytes(Path.Combine(_root, "bad.pb"), [0x0A, 0x09]);
        // There are three ways to fail: bad content returns false and a position, a missing file
        // returns nil with a message and a number, and a path that leaves the folder raises an
        // error. On success the position is one past the last byte.
        _lua.Run("""
            local ok, pos = pb.loadfile('late.pb')
            assert(ok == true and pos == #require('pb.io').read('late.pb') + 1 and pb.type('late.Thing'))
            ok, pos = pb.loadfile('bad.pb')
            assert(ok == false and pos == 2, pos)
            local none, message, number = pb.loadfile('none.pb')
            assert(none == nil and message == 'none.pb: No such file or directory' and number == 2, message)
            ok, message = pcall(pb.loadfile, '../late.pb')
            assert(not ok and message:find("leaves the writable folder"), message)
            """);
    }

    [Fact]
    public void TypesIteratorTakesTheNameToContinueAfter()
    {
        // The iterator keeps no state of its own: it takes the previous name and returns the one
        // after it, so iter(nil, nil) starts from the beginning. Cutting the first character of
        // names[2] removes its leading dot, and the lookup still works. An unknown name ends the
        // iteration like the last name does.
        _lua.Run("""
            local iter, state, first = pb.types()
            assert(state == nil and first == nil)
            local names = {}
            for name in pb.types() do names[#names + 1] = name end
            assert(#names > 3 and iter(nil, nil) == names[1])
            assert(iter(nil, names[1]) == names[2] and iter(nil, names[2]:sub(2)) == names[3])
            assert(iter(nil, names[#names]) == nil and iter(nil, '.no.Such') == nil)
            local fields = pb.fields('game.Scalars.Item')
            assert(fields(nil, 'name') == 'count' and fields(nil, 'count') == nil)
            """);
    }

    [Fact]
    public void DecodedDescriptorReadsAsScriptsExpect()
    {
        _lua.SetBytes("data", PbSchemas.GameFile().ToByteArray());
        _lua.SetBytes("struct_data", Struct.Parser.ParseJson("""{"name":"town","tags":["a"],"none":null}""").ToByteArray());
        // Unset values read as nil here, even the empty repeated dependency, whereas an empty list
        // of game.Scalars decodes to an empty table. Lua lists start at 1 but oneof_index keeps
        // the schema's count from 0, so 1 means the second oneof. Enum values arrive as names,
        // including the null inside the Struct.
        _lua.Run("""
            local file = assert(pb.decode('google.protobuf.FileDescriptorProto', data))
            assert(file.name == 'game.proto' and file.package == 'game' and file.syntax == 'proto3')
            assert(file.options == nil and file.dependency == nil)
            local scalars = file.message_type[1]
            assert(scalars.field[1].type == 'TYPE_INT32' and scalars.field[1].label == 'LABEL_OPTIONAL')
            assert(scalars.field[18].options.packed == false)
            assert(scalars.nested_type[2].options.map_entry == true)
            assert(scalars.field[26].proto3_optional == true and scalars.field[26].oneof_index == 1)

            local s = assert(pb.decode('google.protobuf.Struct', struct_data))
            assert(s.fields.name.string_value == 'town' and s.fields.name.kind == 'string_value')
            assert(s.fields.tags.list_value.values[1].string_value == 'a')
            assert(s.fields.none.null_value == 'NULL_VALUE')
            """);
    }

    [Fact]
    public void EnumTypeAndFieldQueriesAnswerFromTheLoadedSchema()
    {
        // Misses return nil and do not raise. The total of 20 comes from two fields of
        // game.Scalars.Item at 10 each, while the unknown game.Item must add nothing. pb.field
        // counts oneofs from 1, so choice answers 1, although index 1 in the descriptor belongs to
        // another oneof. In defaults, packed is nil because it declares no default, while lazy has
        // an explicit false.
        _lua.Run("""
            assert(pb.enum('game.Color', 'BLUE') == 2 and pb.enum('.game.Color', 1) == 'GREEN')
            assert(pb.enum('game.Color', 'PINK') == nil and pb.enum('game.Color', 7) == nil and pb.enum('game.Nope', 1) == nil)

            local name, basename, kind = pb.type('game.Scalars')
            assert(name == '.game.Scalars' and basename == 'Scalars' and kind == 'message')
            assert(select(3, pb.type('.game.Scalars.ScoresEntry')) == 'map')
            assert(select(3, pb.type('game.Color')) == 'enum')
            assert(pb.type('game.Nope') == nil)

            local seen = {}
            for n, b, k in pb.types() do seen[n] = k end
            assert(seen['.game.Scalars.Item'] == 'message' and seen['.google.protobuf.Struct'] == 'message')

            local fname, number, ftype, default, label, oneof, index = pb.field('game.Scalars', 'number')
            assert(fname == 'number' and number == 25 and ftype == 'int32' and default == nil and label == 'optional')
            assert(oneof == 'choice' and index == 1)
            assert(select(3, pb.field('game.Scalars', 22)) == '.game.Scalars.Item')
            assert(select(5, pb.field('game.Scalars', 'packed')) == 'packed')
            assert(select(5, pb.field('game.Scalars', 'unpacked')) == 'repeated')
            assert(select(4, pb.field('google.protobuf.FieldOptions', 'ctype')) == 'STRING')
            assert(pb.field('game.Scalars', 'nope') == nil)

            local count = 0
            for n, num in pb.fields('game.Item') do count = count + 1 end
            for n, num in pb.fields('game.Scalars.Item') do count = count + 10 end
            assert(count == 20)

            local d = pb.defaults('game.Scalars')
            assert(d.i32 == 0 and d.s == '' and d.color == 'RED' and d.list == nil)
            local o = pb.defaults('google.protobuf.FieldOptions')
            assert(o.ctype == 'STRING' and o.packed == nil and o.lazy == false)

            local values = {}
            for name, number in pb.fields('game.Color') do values[#values + 1] = name .. '=' .. number end
            assert(table.concat(values, ',') == 'RED=0,GREEN=1,BLUE=2')
            local vname, vnumber = pb.field('game.Color', 'BLUE')
            assert(vname == 'BLUE' and vnumber == 2 and pb.field('game.Color', 1) == 'GREEN' and pb.field('game.Color', 9) == nil)
            """);
    }

    [Fact]
    public void EditionsFeaturesDecidePresenceAndPackingAndLateTypesResolve()
    {
        _lua.SetBytes("editions_set", PbSchemas.Set(PbSchemas.EditionsFile()));
        _lua.SetBytes("late_set", PbSchemas.Set(PbSchemas.LateFile()));
        // Presence decides what is written: explicit = 0 becomes \16\0, implicit = 0 disappears,
        // and runs is packed as \26\2\1\2. The first set refers to .late.Thing before that type is
        // loaded, which is allowed until a value needs it. The error is the same for {x = 1} and
        // for 5, so the missing type is noticed before the value is checked. After late_set loads,
        // the map entry takes 7 bytes: 3 for the key and 4 for the value.
        _lua.Run("""
            assert(pb.load(editions_set))
            assert(pb.encode('ed.Counter', {implicit = 0, explicit = 0, runs = {1, 2}}) == '\16\0\26\2\1\2')
            local v = pb.decode('ed.Counter', '')
            assert(v.implicit == 0 and v.explicit == nil)
            local ok, err = pcall(pb.encode, 'ed.Counter', {later = {x = 1}})
            assert(not ok and err == 'unknown type .late.Thing', err)
            for _, value in ipairs({ {x = 1}, 5 }) do
              ok, err = pcall(pb.encode, 'ed.Counter', {by_name = {a = value}})
              assert(not ok and err == 'unknown type .late.Thing', err)
            end
            assert(pb.load(late_set))
            assert(pb.encode('ed.Counter', {later = {x = 1}}) == '\34\2\8\1')
            assert(pb.encode('ed.Counter', {by_name = {a = {x = 1}}}) == '\42\7\10\1a\18\2\8\1')
            assert(pb.decode('ed.Counter', '\34\2\8\1').later.x == 1)
            """);
    }

    [Fact]
    public void ClearForgetsAllTypesOneTypeOrOneField()
    {
        // A field can be cleared by name or by number. Cleared fields are then treated as unknown
        // keys, so only u32 is written: 3 * 8 = 24, then 7. Removing the enum leaves the message
        // type in place, but encoding an enum name fails because there is nothing left to look it
        // up in. Without arguments everything goes, and the iterator ends on its first call.
        _lua.Run("""
            pb.clear('game.Scalars', 'i32')
            pb.clear('game.Scalars', 2)
            assert(pb.field('game.Scalars', 'i32') == nil and pb.field('game.Scalars', 'i64') == nil and pb.field('game.Scalars', 'u32'))
            assert(pb.encode('game.Scalars', {i32 = 5, i64 = 6, u32 = 7}) == '\24\7')
            pb.clear('game.Color')
            assert(pb.type('game.Color') == nil and pb.type('game.Scalars'))
            local ok, err = pcall(pb.encode, 'game.Scalars', {color = 'RED'})
            assert(not ok and err:find("can not encode unknown enum 'RED' at field 'color'", 1, true), err)
            pb.clear()
            assert(pb.type('game.Scalars') == nil and pb.types()() == nil)
            """);
    }

    /// <summary>
    /// The prefix "test:1: " comes from the chunk name and the one-line chunks. Lua takes the
    /// function name from the call site, so a local called e is reported as 'e'. The value 2^31 //
    /// 1 is a float without a fraction: it converts to 2147483648 and only then fails the int32
    /// range, while 1.5 fails the conversion itself. The table that contains itself is stopped by
    /// the depth limit of 100.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('game.Nope', {})", "bad argument #1 to 'encode' (type 'game.Nope' does not exists)")]
    [InlineData("pb.decode('game.Nope', '')", "bad argument #1 to 'decode' (type 'game.Nope' does not exists)")]
    [InlineData("pb.defaults('game.Nope')", "bad argument #1 to 'defaults' (type not found)")]
    [InlineData("pb.hook('game.Nope')", "bad argument #1 to 'hook' (type not found)")]
    [InlineData("pb.encode_hook('game.Nope', print)", "bad argument #1 to 'encode_hook' (type not found)")]
    [InlineData("pb.pack('game.Nope')", "bad argument #1 to 'pack' (type 'game.Nope' does not exists)")]
    [InlineData("pb.unpack('', 'game.Nope')", "bad argument #2 to 'unpack' (type 'game.Nope' does not exists)")]
    [InlineData("pb.pack('game.Scalars', {})", "bad argument #2 to 'pack' (number expected for field 'i32', got table)")]
    [InlineData("local encode = pb.encode encode('game.Nope', {})", "bad argument #1 to 'encode' (type 'game.Nope' does not exists)")]
    [InlineData("local e = pb.encode e('game.Scalars', {i32 = {}})", "bad argument #2 to 'e' (number expected for field 'i32', got table)")]
    [InlineData("pb.encode('game.Scalars', 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("pb.encode('game.Scalars')", "bad argument #2 to 'encode' (table expected, got no value)")]
    [InlineData("pb.encode(nil, {})", "bad argument #1 to 'encode' (string expected, got nil)")]
    [InlineData("pb.encode('game.Scalars', {i32 = 'abc'})", "integer format error: 'abc'")]
    [InlineData("pb.encode('game.Scalars', {i32 = {}})", "bad argument #2 to 'encode' (number expected for field 'i32', got table)")]
    [InlineData("pb.encode('game.Scalars', {i32 = 1.5})", "integer format error: '1.5'")]
    [InlineData("pb.encode('game.Scalars', {color = 1.5})", "integer format error: '1.5'")]
    [InlineData("pb.encode('game.Scalars', {packed = {1, 2.5}})", "integer format error: '2.5'")]
    [InlineData("pb.encode('game.Scalars', {scores = {[1] = 2}})", "bad argument #2 to 'encode' (string expected for field 'key', got number)")]
    [InlineData("pb.encode('game.Scalars', {scores = {[1.5] = 2}})", "bad argument #2 to 'encode' (string expected for field 'key', got number)")]
    [InlineData("pb.encode('game.Scalars', {db = 'x'})", "bad argument #2 to 'encode' (number expected for field 'db', got string)")]
    [InlineData("pb.encode('game.Scalars', {s = true})", "bad argument #2 to 'encode' (string expected for field 's', got boolean)")]
    [InlineData("pb.encode('game.Scalars', {i32 = 2^31 // 1})", "bad argument #2 to 'encode' (integer 2147483648 out of range for field 'i32' of type int32)")]
    [InlineData("pb.encode('game.Scalars', {u32 = -1})", "bad argument #2 to 'encode' (integer -1 out of range for field 'u32' of type uint32)")]
    [InlineData("pb.encode('game.Scalars', {color = 'PINK'})", "bad argument #2 to 'encode' (can not encode unknown enum 'PINK' at field 'color')")]
    [InlineData("pb.encode('game.Scalars', {color = true})", "bad argument #2 to 'encode' (number/string expected at field 'color', got boolean)")]
    [InlineData("pb.encode('game.Scalars', {item = 5})", "bad argument #2 to 'encode' (table expected at field 'item', got number)")]
    [InlineData("pb.encode('game.Scalars', {names = 'a'})", "bad argument #2 to 'encode' (table expected at field 'names', got string)")]
    [InlineData("pb.encode('game.Scalars', {names = {'a', {}}})", "bad argument #2 to 'encode' (string expected for field 'names', got table)")]
    [InlineData("pb.encode('game.Scalars', {scores = {x = 'y'}})", "integer format error: 'y'")]
    [InlineData("local t = {} t.child = t pb.encode('game.Scalars', t)", "messages nested deeper than 100 levels (does a table contain itself?)")]
    [InlineData("pb.option('fast')", "bad argument #1 to 'option' (invalid option 'fast')")]
    [InlineData("pb.state(5)", "bad argument #1 to 'state' (pb.State expected, got number)")]
    [InlineData("pb.load()", "bad argument #1 to 'load' (string expected, got no value)")]
    public void ErrorsAreRaisedWithTheLibraryTexts(string chunk, string message) =>
        Assert.Equal("test:1: " + message, _lua.Error(chunk));

    /// <summary>Called through pcall, a function has no name at its call site and is named by its module, with no position.</summary>
    [Theory]
    [InlineData("pcall(pb.encode, 'game.Nope', {})", "bad argument #1 to 'pb.encode' (type 'game.Nope' does not exists)")]
    [InlineData("pcall(pb.decode, 'game.Scalars', '', 5)", "bad argument #3 to 'pb.decode' (table expected, got number)")]
    [InlineData("pcall(pb.encode, 'game.Scalars', {i32 = 1.5})", "integer format error: '1.5'")]
    [InlineData("pcall(pb.defaults, 'game.Nope')", "bad argument #1 to 'pb.defaults' (type not found)")]
    [InlineData("pcall(require('pb.slice').new('').leave, require('pb.slice').new(''), 2)", "bad argument #2 to 'pb.slice.leave' (level (2) exceed max level 1)")]
    [InlineData("pcall(require('pb.conv').encode_sint32, 0.5)", "integer format error: '0.5'")]
    public void ErrorsThroughPcallNameTheFunctionByItsModule(string call, string message)
    {
        // The chunk returns the caught message as an ordinary value, so it is read with Text and
        // not with Error.
        string chunk = $"local ok, e = {call} assert(not ok) return e";
        Assert.Equal(message, _lua.Text(chunk));
        // Scripts' own debug library hands out no functions; the names are the same there.
        using var env = new LuaEnv();
        // Modules must be registered before the chunk requires them. This environment starts
        // without the pb global and the loaded types that the fixture sets up, so the chunk below
        // has to create both first.
        foreach (var module in new[] { new PbModule(() => _root) }.Concat(PbModule.Submodules))
            env.RegisterBuiltin(module);
        env.SetGlobal("game_set", PbSchemas.Set(PbSchemas.GameFile()));
        Assert.Equal(message, env.DoString("pb = require 'pb' assert(pb.load(game_set)) " + chunk)[0]);
    }

    /// <summary>
    /// Offsets count from 1 and usually point just past the tag: for a lone 0x08 the missing value
    /// would be at offset 2. Inside a nested message they count from the start of its payload, so
    /// in B2 01 03 08 FF FF the value after 08 is at offset 2, not 5. A0 06 01 00 fails at 5
    /// because the final 00 is read as a tag whose value is missing.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x08 }, "invalid varint value at offset 2")]
    [InlineData(new byte[] { 0x08, 0x80 }, "invalid varint value at offset 2")]
    [InlineData(new byte[] { 0x80 }, "invalid varint value at offset 1")]
    [InlineData(new byte[] { 0x5D, 0x01, 0x02 }, "invalid fixed32 value at offset 2")]
    [InlineData(new byte[] { 0x41, 0x01 }, "invalid fixed64 value at offset 2")]
    [InlineData(new byte[] { 0x72, 0x05, 0x61 }, "un-finished bytes (len 5 at offset 3)")]
    [InlineData(new byte[] { 0x72, 0x80 }, "invalid bytes length: 0 (at offset 2)")]
    [InlineData(new byte[] { 0xB2, 0x01, 0x03, 0x08, 0xFF, 0xFF }, "type mismatch for field 'name' at offset 2, bytes expected for type string, got varint")]
    [InlineData(new byte[] { 0x0A, 0x00 }, "type mismatch for field 'i32' at offset 2, varint expected for type int32, got bytes")]
    [InlineData(new byte[] { 0x0C }, "type mismatch for field 'i32' at offset 2, varint expected for type int32, got gend")]
    [InlineData(new byte[] { 0x0F, 0x01 }, "type mismatch for field 'i32' at offset 2, varint expected for type int32, got <unknown>")]
    [InlineData(new byte[] { 0x9D, 0x01, 0x00, 0x00, 0x00, 0x00 }, "type mismatch for repeated field 'names' at offset 3, bytes expected for type string, got 32bit")]
    [InlineData(new byte[] { 0x95, 0x01, 0x00, 0x00, 0x00, 0x00 }, "type mismatch for repeated field 'unpacked' at offset 3, varint expected for type int32, got 32bit")]
    [InlineData(new byte[] { 0x8D, 0x01, 0x00, 0x00, 0x00, 0x00 }, "type mismatch for packed repeated field 'packed' at offset 3, varint expected for type int32, got 32bit")]
    [InlineData(new byte[] { 0xB2, 0x01, 0x02, 0x10, 0x80 }, "invalid varint value at offset 2")]
    [InlineData(new byte[] { 0xA0, 0x06, 0x01, 0x00 }, "invalid varint value at offset 5")]
    [InlineData(new byte[] { 0xA3, 0x06, 0x08 }, "invalid varint value at offset 4")]
    [InlineData(new byte[] { 0xA3, 0x06, 0xAC, 0x07 }, "unmatched group end at offset 5")]
    [InlineData(new byte[] { 0xA6, 0x06 }, "invalid wire type 6 at offset 3")]
    public void MalformedBytesRaiseTheLibraryTexts(byte[] data, string message)
    {
        _lua.SetBytes("data", data);
        Assert.Equal("test:1: " + message, _lua.Error("pb.decode('game.Scalars', data)"));
    }

    [Fact]
    public void UnknownFieldsAndGroupsAreSkipped()
    {
        // The data holds an unknown varint, a whole group with two fields inside, and a fixed32,
        // all under number 100. The known field comes last, so i32 is 5 only if the skipping ended
        // on exactly the right byte.
        _lua.Run("""
            local v = pb.decode('game.Scalars', '\160\6\1' .. '\163\6\8\1\18\1a\164\6' .. '\165\6\0\0\0\0' .. '\8\5')
            assert(v.i32 == 5)
            """);
    }

    [Fact]
    public void DeepNestingAndRandomCorruptionNeitherCrashNorHang()
    {
        byte[] deep = [];
        // Each pass wraps the previous bytes in one more field 27. The lambda runs inside Write,
        // before the assignment, so it still sees the old value of deep. With 150 levels the data
        // goes well past the limit of 100.
        for (int i = 0; i < 150; i++)
            deep = Write(o => { o.WriteTag(27, WireType.LengthDelimited); o.WriteBytes(ByteString.CopyFrom(deep)); });
        _lua.SetBytes("deep", deep);
        _lua.SetBytes("data", ReferenceScalars());
        // The fixed seed makes the 2000 rounds repeat the same damage on each run with the same
        // generator. One to four bytes are overwritten, which can leave the data readable, so both
        // outcomes are accepted as long as success gives a table and failure gives a message
        // string.
        _lua.Run("""
            local ok, err = pcall(pb.decode, 'game.Scalars', deep)
            assert(not ok and err:find('nested deeper than 100'))
            math.randomseed(7)
            for round = 1, 2000 do
              local bytes = {data:byte(1, -1)}
              for n = 1, math.random(1, 4) do bytes[math.random(#bytes)] = math.random(0, 255) end
              local ok, value = pcall(pb.decode, 'game.Scalars', string.char(table.unpack(bytes)))
              assert(type(value) == (ok and 'table' or 'string'))
            end
            """);
    }

    [Fact]
    public void LoadRefusesBadSetsAndKeepsTheTypesItHad()
    {
        var duplicate = PbSchemas.GameFile();
        // A package of its own keeps these names apart from the types already loaded, so any
        // broken.* type found afterwards could only come from the refused set.
        duplicate.Package = "broken";
        // Gives the second field the same number as the first, which makes a set that parses
        // correctly but is refused as a schema.
        duplicate.MessageType[0].Field[1].Number = 1;
        _lua.SetBytes("duplicate", PbSchemas.Set(duplicate));
        // The position tells the two kinds of refusal apart. Broken bytes report where reading
        // stopped: in \10\2\10\0\10\9 the first file is complete, and the second claims 9 bytes
        // that are not there, so the answer is 6. The duplicate set is read to its end, so its
        // position is one past the last byte and a message gives the reason.
        _lua.Run("""
            local ok, pos = pb.load('\255\255\255')
            assert(ok == false and pos == 1)
            ok, pos = pb.load('\10\2\10\0\10\9')
            assert(ok == false and pos == 6, pos)
            -- A cut-off value inside a nested message: the position is where reading it failed.
            ok, pos = pb.load('\10\5\34\3\8\1\128')
            assert(ok == false and pos == 7, pos)
            local message
            ok, pos, message = pb.load(duplicate)
            assert(ok == false and pos == #duplicate + 1 and message:find('repeated number 1'))
            assert(pb.type('broken.Scalars') == nil and pb.type('broken.Color') == nil)
            assert(pb.type('game.Scalars'))
            """);
        // Loading a set whose types are already present succeeds again, and so does an empty set,
        // which has nothing to read and ends at position 1.
        _lua.Run("local ok, pos = pb.load(game_set) assert(ok == true and pos == #game_set + 1)");
        _lua.Run("local ok, pos = pb.load('') assert(ok == true and pos == 1)");
    }
}
