/*
 * Checks that the pb module can act as its own schema compiler: schemas written as Lua tables are
 * encoded with the descriptor.proto schema, and the resulting bytes are loaded as new types. The
 * constructor prepares a Lua state with two globals, pb and compile_and_load, and the tests build
 * on them in later chunks. A test first loads its schema, then compares encoded bytes, decoded
 * tables and error texts by Lua asserts. xUnit creates a new instance of the class for each test,
 * so types and options set by one test do not reach another.
 */
using LuaBinding.Modules.Pb;

namespace LuaBinding.Tests.Modules;

/// <summary>
/// The path of lua-protobuf's pure-Lua compiler: it loads descriptor.proto into pb, builds a
/// FileDescriptorSet as a Lua table (names resolved to full names, enums by name), encodes it with
/// pb.encode and loads the bytes with pb.load. The tables here are what it builds for small schemas.
/// </summary>
public sealed class PbProtocStyleTests : IDisposable
{
    /// <summary>
    /// Holds the Lua state shared by the chunks of one test. The submodules are registered beside
    /// the main module, and Lua globals set in one Run call are still there in the next.
    /// </summary>
    readonly LuaScript _lua = new([new PbModule(), .. PbModule.Submodules]);

    /// <summary>
    /// Order matters here: the descriptor bytes must be a Lua global before the chunk runs, because
    /// the chunk passes them to pb.load straight away.
    /// </summary>
    public PbProtocStyleTests()
    {
        // Google.Protobuf supplies the descriptor of descriptor.proto itself, wrapped in a
        // one-file set. Once it is loaded, pb knows the type .google.protobuf.FileDescriptorSet,
        // which compile_and_load needs to encode a schema table.
        _lua.SetBytes("descriptor_pb", PbSchemas.Set(Google.Protobuf.Reflection.FileDescriptorProto.Descriptor.File.ToProto()));
        // Both pb and compile_and_load are assigned without local, since a local would end with
        // this chunk and the tests could not see it. The function turns a failed load into a Lua
        // error that carries the offset pb.load returned, so a bad schema stops the test at the
        // load and not at a later assert.
        _lua.Run("""
            pb = require 'pb'
            -- protoc.reload()
            assert(pb.load(descriptor_pb), 'load descriptor msg failed')
            function compile_and_load(set)
              local bytes = pb.encode('.google.protobuf.FileDescriptorSet', set)
              local ok, pos = pb.load(bytes)
              if not ok then error('load failed at offset ' .. pos) end
              return bytes
            end
            """);
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the Lua state together with the types loaded
    /// into it.
    /// </summary>
    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Covers what proto3 decides by itself: levels is packed though no option asks for it, and an
    /// absent field reads as its default. The proto3_optional field sold is the exception, as false
    /// is written out and absence reads as nil. The oneof adds a key of its own, so owner holds the
    /// name of the member that was set.
    /// </summary>
    [Fact]
    public void AProto3SchemaWithMapsOneofsAndNestedTypesCompilesLoadsAndRuns()
    {
        // The expected hex follows the field numbers. A tag is number * 8 + wire type, so kind is
        // 2 * 8 + 0 = 10 hex, followed by 1 for FARM. The entry of spots starts with 22 and has
        // length 0C: six bytes for the key door and six for the value. Inside the value, sint32
        // zigzag turns x = -1 into 1 and y = 2 into 4. The last pair, 38 00, is sold = false. The
        // map has one entry, so the iteration order of Lua tables cannot change the bytes.
        _lua.Run("""
            -- syntax = "proto3"; package town;
            -- enum Kind { HOUSE = 0; FARM = 1; }
            -- message Building { string name = 1; Kind kind = 2; repeated int32 levels = 3; map<string, Pos> spots = 4;
            --   message Pos { sint32 x = 1; sint32 y = 2; } oneof owner { string player = 5; int64 npc = 6; } optional bool sold = 7; }
            compile_and_load { file = { {
              name = 'town.proto', package = 'town', syntax = 'proto3',
              enum_type = { { name = 'Kind', value = { { name = 'HOUSE', number = 0 }, { name = 'FARM', number = 1 } } } },
              message_type = { {
                name = 'Building',
                field = {
                  { name = 'name', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING', json_name = 'name' },
                  { name = 'kind', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_ENUM', type_name = '.town.Kind', json_name = 'kind' },
                  { name = 'levels', number = 3, label = 'LABEL_REPEATED', type = 'TYPE_INT32', json_name = 'levels' },
                  { name = 'spots', number = 4, label = 'LABEL_REPEATED', type = 'TYPE_MESSAGE', type_name = '.town.Building.SpotsEntry' },
                  { name = 'player', number = 5, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING', oneof_index = 0 },
                  { name = 'npc', number = 6, label = 'LABEL_OPTIONAL', type = 'TYPE_INT64', oneof_index = 0 },
                  { name = 'sold', number = 7, label = 'LABEL_OPTIONAL', type = 'TYPE_BOOL', oneof_index = 1, proto3_optional = true },
                },
                nested_type = {
                  { name = 'Pos', field = {
                      { name = 'x', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_SINT32' },
                      { name = 'y', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_SINT32' } } },
                  { name = 'SpotsEntry', options = { map_entry = true }, field = {
                      { name = 'key', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING' },
                      { name = 'value', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_MESSAGE', type_name = '.town.Building.Pos' } } },
                },
                oneof_decl = { { name = 'owner' }, { name = '_sold' } },
              } },
            } } }

            assert(select(3, pb.type('.town.Building.SpotsEntry')) == 'map')
            assert(select(5, pb.field('town.Building', 'levels')) == 'packed')
            local bytes = pb.encode('town.Building', {
              name = 'mill', kind = 'FARM', levels = {1, 2, 3}, spots = {door = {x = -1, y = 2}}, npc = 42, sold = false })
            assert(pb.tohex(bytes) == '0A 04 6D 69 6C 6C 10 01 1A 03 01 02 03 22 0C 0A 04 64 6F 6F 72 12 04 08 01 10 04 30 2A 38 00', pb.tohex(bytes))
            local b = pb.decode('town.Building', bytes)
            assert(b.name == 'mill' and b.kind == 'FARM' and b.levels[3] == 3 and b.spots.door.x == -1 and b.spots.door.y == 2)
            assert(b.npc == 42 and b.owner == 'npc' and b.player == nil and b.sold == false)
            local empty = pb.decode('town.Building', '')
            assert(empty.name == '' and empty.kind == 'HOUSE' and empty.sold == nil and next(empty.levels) == nil)
            """);
    }

    /// <summary>
    /// The second set extends a message from the first, so base.proto is loaded before shop.proto.
    /// Afterwards the extension is set and read under its plain name, like a field of Item.
    /// </summary>
    [Fact]
    public void AProto2SchemaWithDefaultsImportsAndExtensionsCompilesLoadsAndRuns()
    {
        // The extension tag takes two bytes: 100 * 8 + 2 = 802, whose low seven bits are 34,
        // giving 34 + 128 = 162 and then 6. A range end is exclusive, so 536870912 admits numbers
        // up to 536870911; the key is written ['end'] because end is a Lua keyword. pb.field
        // reports the default as the text '1', while decoding under use_default_values yields the
        // number 1. Before that option is set, the absent count reads as nil.
        _lua.Run("""
            -- base.proto: syntax = "proto2"; package base; message Item { required string id = 1; optional int32 count = 2 [default = 1];
            --   optional double weight = 3 [default = 0.5]; repeated int32 tags = 4 [packed = true]; extensions 100 to max; }
            compile_and_load { file = { {
              name = 'base.proto', package = 'base',
              message_type = { {
                name = 'Item',
                field = {
                  { name = 'id', number = 1, label = 'LABEL_REQUIRED', type = 'TYPE_STRING' },
                  { name = 'count', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32', default_value = '1' },
                  { name = 'weight', number = 3, label = 'LABEL_OPTIONAL', type = 'TYPE_DOUBLE', default_value = '0.5' },
                  { name = 'tags', number = 4, label = 'LABEL_REPEATED', type = 'TYPE_INT32', options = { packed = true } },
                },
                extension_range = { { start = 100, ['end'] = 536870912 } },
              } },
            } } }
            -- shop.proto: import "base.proto"; package shop; extend base.Item { optional string shop = 100; }
            compile_and_load { file = { {
              name = 'shop.proto', package = 'shop', dependency = { 'base.proto' },
              extension = { { name = 'shop', number = 100, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING', extendee = '.base.Item' } },
            } } }

            local name, number, ftype, default, label = pb.field('base.Item', 'count')
            assert(number == 2 and ftype == 'int32' and default == '1' and label == 'optional')
            assert(select(5, pb.field('base.Item', 'tags')) == 'packed')
            local bytes = pb.encode('base.Item', {id = 'sword', tags = {5, 6}, shop = 'forge'})
            assert(bytes == '\10\5sword\34\2\5\6\162\6\5forge', pb.tohex(bytes))
            local item = pb.decode('base.Item', bytes)
            assert(item.id == 'sword' and item.shop == 'forge' and item.count == nil and item.tags[2] == 6)
            pb.option 'use_default_values'
            item = pb.decode('base.Item', bytes)
            assert(item.count == 1 and item.weight == 0.5)
            pb.option 'auto_default_values'
            """);
    }

    /// <summary>
    /// An unresolved type name does not stop the load. The named type then acts as a message
    /// without fields, so its content is dropped on both encode and decode, yet the value must
    /// still be a table.
    /// </summary>
    [Fact]
    public void ASetThatNamesAMessageTypeItDoesNotDefineLoadsAndReadsItAsEmpty()
    {
        // Encoding {x = 1} leaves only tag 10 and length 0, because x is not a known field of the
        // type. Decoding skips the two payload bytes 8 and 1 and gives an empty table. The
        // argument true makes find compare plain text instead of a pattern.
        _lua.Run("""
            compile_and_load { file = { {
              name = 'late.proto', package = 'late', syntax = 'proto3',
              message_type = { { name = 'Holder', field = {
                { name = 'thing', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_MESSAGE', type_name = '.other.Thing' } } } },
            } } }
            assert(pb.encode('late.Holder', {thing = {x = 1}}) == '\10\0')
            assert(pb.encode('late.Holder', {}) == '')
            local h = pb.decode('late.Holder', '\10\2\8\1')
            assert(type(h.thing) == 'table' and next(h.thing) == nil)
            local ok, err = pcall(pb.encode, 'late.Holder', {thing = 5})
            assert(not ok and err:find("table expected at field 'thing', got number", 1, true), err)
            """);
    }

    /// <summary>
    /// Two names share the number 1, so the lookup from number to name must pick one, and the value
    /// declared last wins. The lookup from name to number works for the earlier alias too.
    /// </summary>
    [Fact]
    public void EnumAliasesReadBackAsTheirLastName()
    {
        // A round trip does not keep the alias: ON is written as 1, and 1 is read back as ENABLED.
        // pb.field on an enum type gives the same answer as pb.enum.
        _lua.Run("""
            -- enum Mode { option allow_alias = true; OFF = 0; ON = 1; ENABLED = 1; } message Switch { Mode mode = 1; }
            compile_and_load { file = { {
              name = 'alias.proto', package = 'alias', syntax = 'proto3',
              enum_type = { { name = 'Mode', options = { allow_alias = true },
                value = { { name = 'OFF', number = 0 }, { name = 'ON', number = 1 }, { name = 'ENABLED', number = 1 } } } },
              message_type = { { name = 'Switch', field = {
                { name = 'mode', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_ENUM', type_name = '.alias.Mode' } } } },
            } } }
            assert(pb.enum('alias.Mode', 1) == 'ENABLED' and pb.enum('alias.Mode', 'ON') == 1)
            assert(pb.field('alias.Mode', 1) == 'ENABLED')
            assert(pb.encode('alias.Switch', {mode = 'ON'}) == '\8\1')
            assert(pb.decode('alias.Switch', '\8\1').mode == 'ENABLED')
            """);
    }

    /// <summary>
    /// A group has no length prefix; it runs from a start tag (wire type 3) to an end tag (wire
    /// type 4) with the same field number. Decoded groups are plain nested tables under the field
    /// name, and encoding them again must give the same bytes.
    /// </summary>
    [Fact]
    public void GroupFieldsAreReadAndWrittenAsMessages()
    {
        // For part the start tag is 1 * 8 + 3 = 11 and the end tag 1 * 8 + 4 = 12, with x = 5
        // between them as 16 5. The pair 27 28 is a line without content, which still counts as
        // the second element. In the first failing input, tag 28 closes field 3 while field 1 is
        // open, and the reported offset 5 is the position just after that tag. In the second, the
        // data ends inside the group, where another tag is due at offset 4.
        _lua.Run("""
            -- syntax = "proto2"; message Order { optional group Part = 1 { optional int32 x = 2; }
            --   repeated group Line = 3 { optional string sku = 4; } optional int32 id = 5; }
            compile_and_load { file = { {
              name = 'groups.proto', package = 'g',
              message_type = { {
                name = 'Order',
                field = {
                  { name = 'part', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_GROUP', type_name = '.g.Order.Part' },
                  { name = 'line', number = 3, label = 'LABEL_REPEATED', type = 'TYPE_GROUP', type_name = '.g.Order.Line' },
                  { name = 'id', number = 5, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32' },
                },
                nested_type = {
                  { name = 'Part', field = { { name = 'x', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32' } } },
                  { name = 'Line', field = { { name = 'sku', number = 4, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING' } } },
                },
              } },
            } } }
            local bytes = '\11\16\5\12' .. '\27\34\1a\28' .. '\27\28' .. '\40\7'
            local order = pb.decode('g.Order', bytes)
            assert(order.part.x == 5 and order.line[1].sku == 'a' and #order.line == 2 and order.id == 7)
            assert(pb.encode('g.Order', order) == bytes, pb.tohex(pb.encode('g.Order', order)))
            local ok, err = pcall(pb.decode, 'g.Order', '\11\16\5\28')
            assert(not ok and err == 'unmatched group end at offset 5', err)
            ok, err = pcall(pb.decode, 'g.Order', '\11\16\5')
            assert(not ok and err == 'invalid varint value at offset 4', err)
            """);
    }

    /// <summary>
    /// When an extension shares its name with a field of the message, the field keeps the short
    /// name and the extension is reached by its full name with a leading dot. An extension without
    /// such a clash, like price, keeps its short name.
    /// </summary>
    [Fact]
    public void AnExtensionNamedLikeAFieldOfItsMessageKeepsBothApart()
    {
        // The first decode shows that loading the extension has not replaced field 1. The bytes
        // 162 6 are the tag of field 100 and 168 6 that of field 101 (101 * 8 = 808 = 6 * 128 +
        // 40, and 40 + 128 = 168). The end value 201 is exclusive and stands for the declared 200.
        _lua.Run("""
            -- syntax = "proto2"; package base; message Item { optional int32 id = 1; extensions 100 to 200; }
            compile_and_load { file = { {
              name = 'item.proto', package = 'base',
              message_type = { { name = 'Item', field = { { name = 'id', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32' } },
                extension_range = { { start = 100, ['end'] = 201 } } } },
            } } }
            -- package shop; extend base.Item { optional string id = 100; optional int32 price = 101; }
            compile_and_load { file = { {
              name = 'shop.proto', package = 'shop', dependency = { 'item.proto' },
              extension = {
                { name = 'id', number = 100, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING', extendee = '.base.Item' },
                { name = 'price', number = 101, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32', extendee = '.base.Item' } },
            } } }
            assert(pb.decode('base.Item', '\8\5').id == 5)
            local item = pb.decode('base.Item', '\8\5\162\6\1x\168\6\3')
            assert(item.id == 5 and item['.shop.id'] == 'x' and item.price == 3)
            assert(pb.encode('base.Item', item) == '\8\5\162\6\1x\168\6\3')
            assert(select(2, pb.field('base.Item', '.shop.id')) == 100 and select(2, pb.field('base.Item', 'id')) == 1)
            """);
    }

    /// <summary>
    /// A field entry without a type is accepted at load and reported as &lt;unknown&gt;. The error
    /// comes only when a value for that field is encoded or met in the data, so messages that leave
    /// it out still work.
    /// </summary>
    [Fact]
    public void AFieldWithoutATypeLoadsAndFailsWhereItIsUsed()
    {
        // The loop puts both directions through the same check: encoding a value for what, and
        // decoding tag 16, which is field 2 as a varint. The $ in the pattern ties the text to the
        // end of the message, so any prefix is accepted.
        _lua.Run("""
            compile_and_load { file = { {
              name = 'untyped.proto', package = 'u', syntax = 'proto3',
              message_type = { { name = 'Odd', field = {
                { name = 'ok', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_INT32' },
                { name = 'what', number = 2, label = 'LABEL_OPTIONAL' } } } },
            } } }
            assert(select(3, pb.field('u.Odd', 'what')) == '<unknown>')
            assert(pb.encode('u.Odd', {ok = 1}) == '\8\1' and pb.decode('u.Odd', '\8\1').ok == 1)
            for _, call in ipairs { function() return pb.encode('u.Odd', {what = 1}) end, function() return pb.decode('u.Odd', '\16\1') end } do
              local ok, err = pcall(call)
              assert(not ok and err:find('unknown type <unknown>$'), err)
            end
            """);
    }
}
