/*
 * Checks how the Lua protobuf module behaves under its options, from the outside: Lua chunks
 * encode and decode small messages, and the results are asserted in Lua or compared as text in C#.
 * xUnit builds a new instance for each test case, so the constructor gives every case its own
 * script with the game and ext schemas loaded. Within one case the option calls accumulate, so the
 * order of statements in a chunk matters, and several chunks switch an option back before the next
 * check. Wire bytes are written as Lua decimal escapes, where a field's tag is its number times 8
 * plus the wire type.
 */
using LuaBinding.Modules.Pb;

namespace LuaBinding.Tests.Modules;

/// <summary>pb.option modes, default tables, hooks, states and proto2 extensions.</summary>
public sealed class PbOptionsTests : IDisposable
{
    /// <summary>
    /// The submodules are registered next to the main module because some rows below call
    /// require('pb.conv').
    /// </summary>
    readonly LuaScript _lua = new([new PbModule(), .. PbModule.Submodules]);

    public PbOptionsTests()
    {
        // The schema bytes become Lua globals, which is how the chunks can name game_set directly
        // and load it again later, for example into a fresh state.
        _lua.SetBytes("game_set", PbSchemas.Set(PbSchemas.GameFile()));
        _lua.SetBytes("ext_set", PbSchemas.Set(PbSchemas.ExtensionFile()));
        // Handed over but not loaded here: the extension test loads it itself, to show an
        // extension arriving after the message it extends.
        _lua.SetBytes("more_set", PbSchemas.Set(PbSchemas.MoreExtensionFile()));
        // pb is assigned without local so that chunks run later see it as a global. The asserts
        // stop a case at setup if a schema does not load.
        _lua.Run("""
            pb = require 'pb'
            assert(pb.load(game_set))
            assert(pb.load(ext_set))
            """);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The bytes 128, 1 are the tag of field 16 (16 * 8 + 0 = 128 as a varint), which is color.
    /// Value 2 reads as BLUE, while 9 has no name and stays a number. In the string modes small
    /// values stay plain and larger ones gain a '#': 4294967295 is plain, 4294967296 is not. The
    /// long enum value is four empty 7-bit groups, then 16 shifted by 28, giving 2^32. Zigzag maps
    /// -3 to 5 and math.mininteger to all ones, which prints as -1 or as 18446744073709551615
    /// depending on the mode.
    /// </summary>
    [Theory]
    [InlineData("enum_as_name", "return pb.decode('game.Scalars', '\\128\\1\\2').color", "BLUE")]
    [InlineData("enum_as_value", "return pb.decode('game.Scalars', '\\128\\1\\2').color", "2")]
    [InlineData("enum_as_value", "return pb.decode('game.Scalars', '').color", "0")]
    [InlineData("enum_as_name", "return pb.decode('game.Scalars', '\\128\\1\\9').color", "9")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i64 = -2})).i64", "-2")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {u64 = -1})).u64", "-1")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i64 = 4294967295})).i64", "4294967295")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i64 = 4294967296})).i64", "#4294967296")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {s64 = -2147483649})).s64", "#-2147483649")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {u64 = -1})).u64", "#18446744073709551615")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i32 = -5})).i32", "-5")]
    [InlineData("int64_as_hexstring", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {f64 = 2^40 // 1})).f64", "#0x10000000000")]
    [InlineData("int64_as_hexstring", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {sf64 = -2^40 // 1})).sf64", "#-0x10000000000")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i64 = '#-0x10', u64 = '#18446744073709551615'})).i64", "-16")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {u64 = '#18446744073709551615'})).u64", "-1")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {i32 = '12', u32 = '0x10'})).u32", "16")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {color = '#2'})).color", "BLUE")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', pb.encode('game.Scalars', {color = '#0x1'})).color", "GREEN")]
    [InlineData("int64_as_number", "return pb.decode('game.Scalars', '\\128\\1\\128\\128\\128\\128\\16').color", "4294967296")]
    [InlineData("int64_as_string", "return pb.decode('game.Scalars', '\\128\\1\\128\\128\\128\\128\\16').color", "#4294967296")]
    [InlineData("int64_as_hexstring", "return pb.decode('game.Scalars', '\\128\\1\\128\\128\\128\\128\\16').color", "#0x100000000")]
    [InlineData("int64_as_string", "return require('pb.conv').encode_sint64(math.mininteger)", "#18446744073709551615")]
    [InlineData("int64_as_string", "return require('pb.conv').encode_sint64(-3)", "5")]
    [InlineData("int64_as_number", "return require('pb.conv').encode_sint64(math.mininteger)", "-1")]
    [InlineData("int64_as_string", "return require('pb.conv').decode_sint64('#3')", "-2")]
    [InlineData("int64_as_string", "return require('pb.conv').decode_sint64('#-1')", "#-9223372036854775808")]
    [InlineData("int64_as_hexstring", "return require('pb.conv').decode_sint64(2^41 // 1)", "#0x10000000000")]
    [InlineData("int64_as_string", "return require('pb.conv').encode_double(1.5)", "#4609434218613702656")]
    [InlineData("int64_as_number", "return require('pb.conv').encode_double(1.5)", "4609434218613702656")]
    [InlineData("int64_as_number", "return require('pb.conv').encode_uint32('#0x1FFFFFFFF')", "4294967295")]
    [InlineData("int64_as_number", "return require('pb.conv').decode_double('#4609434218613702656')", "1.5")]
    public void EnumAnd64BitModesDecodeAsTheOptionSays(string option, string chunk, string expected)
    {
        // Set before the chunk runs, because the mode affects how decode and the pb.conv functions
        // return their numbers.
        _lua.Run($"pb.option('{option}')");
        // The chunk carries its own return, so it is wrapped in a function and called. The
        // tostring lets one string parameter cover numbers and strings, which also means a row
        // cannot tell the number 2 from the string '2'.
        Assert.Equal(expected, _lua.Text($"return tostring((function() {chunk} end)())"));
    }

    /// <summary>
    /// Steps through the default modes on one script, so each block starts from the options left by
    /// the one before it.
    /// </summary>
    [Fact]
    public void EachDefaultValueModeDecidesWhatAnAbsentFieldReads()
    {
        // The bytes 8, 3 set field 1 (id) to 3, so kind alone comes from its default. With the
        // metatable mode rawget finds nothing, because the value 7 is reached through __index.
        // Changing v.item.name and decoding again shows that a filled message does not carry edits
        // into the next result. In the last block, 8, 0 is i32 = 0 and 114, 0 is field 14 (s) with
        // length zero; encode_order then puts i32 before s although the table lists s first.
        _lua.Run("""
            -- auto: proto3 messages read their zero values, proto2 messages only what was sent.
            local v = pb.decode('game.Scalars', '')
            assert(v.i32 == 0 and v.s == '' and v.color == 'RED' and next(v.list) == nil and v.item == nil)
            local b = pb.decode('ext.Base', '')
            assert(b.id == nil and b.kind == nil and next(b) == nil)

            pb.option 'no_default_values'
            assert(next(pb.decode('game.Scalars', '')) == nil)

            pb.option 'use_default_values'
            b = pb.decode('ext.Base', '\8\3')
            assert(b.id == 3 and b.kind == 'B' and getmetatable(b) == nil)

            pb.option 'use_default_metatable'
            b = pb.decode('ext.Base', '')
            assert(rawget(b, 'id') == nil and b.id == 7 and b.kind == 'B' and getmetatable(b) == pb.defaults('ext.Base'))

            pb.option 'no_default_values'
            pb.option 'decode_default_array'
            pb.option 'decode_default_message'
            v = pb.decode('game.Scalars', '')
            assert(type(v.list) == 'table' and next(v.list) == nil and type(v.scores) == 'table' and type(v.packed) == 'table')
            assert(v.item.name == '' and v.item.count == 0 and v.child.i32 == 0 and v.child.child == nil)
            assert(v.text == nil and v.i32 == nil)
            v.item.name = 'changed'
            assert(pb.decode('game.Scalars', '').item.name == '')

            pb.option 'auto_default_values'
            pb.option 'no_decode_default_array'
            pb.option 'no_decode_default_message'
            assert(pb.decode('ext.Base', '').marks == nil and next(pb.decode('game.Scalars', '').list) == nil)

            assert(pb.encode('game.Scalars', {i32 = 0, s = ''}) == '')
            pb.option 'encode_default_values'
            assert(pb.encode('game.Scalars', {i32 = 0, s = ''}) == '\8\0\114\0')
            pb.option 'no_encode_default_values'
            pb.option 'encode_order'
            assert(pb.encode('game.Scalars', {s = 'a', i32 = 1}) == '\8\1\114\1a')
            """);
    }

    /// <summary>
    /// The names '*map' and '*array' stand for containers instead of a message type, so their
    /// metatables reach maps and lists but not the messages inside them.
    /// </summary>
    [Fact]
    public void DecodedMapsAndArraysTakeTheMetatablesSetForThem()
    {
        // pb.defaults with a second argument returns the previous table, hence nil on the first
        // calls. An explicit nil differs from a missing argument: pb.defaults('*map', nil) returns
        // M and clears it, while pb.defaults('*map') only reads. The final assert therefore has to
        // come after that call, and '*array' is unaffected by it. Fields absent from the input,
        // such as items and names, get the metatables too.
        _lua.Run("""
            local M, A = {}, {}
            assert(pb.defaults('*map', M) == nil and pb.defaults('*array', A) == nil and pb.defaults('*map') == M)
            local v = pb.decode('game.Scalars', pb.encode('game.Scalars', {scores = {a = 1}, packed = {1}, list = {{}}}))
            assert(getmetatable(v.scores) == M and getmetatable(v.packed) == A and getmetatable(v.list) == A)
            assert(getmetatable(v.items) == M and getmetatable(v.names) == A and getmetatable(v.list[1]) == nil)
            pb.option 'use_default_metatable'
            v = pb.decode('game.Scalars', '')
            assert(getmetatable(v.scores) == M and getmetatable(v) == pb.defaults('game.Scalars'))
            assert(pb.defaults('*map', nil) == M and pb.defaults('*map') == nil and pb.defaults('*array') == A)
            assert(getmetatable(pb.decode('game.Scalars', '').scores) == nil)
            """);
    }

    /// <summary>
    /// Covers what decoding an empty string creates for lists and nested messages, and where the
    /// filling of a recursive type stops.
    /// </summary>
    [Fact]
    public void AbsentListsAndMessagesDecodeAsTheLibraryFillsThem()
    {
        // The decoded top message does not count as filled. Decoding game.Scalars therefore yields
        // one child, whose own child is nil, whereas inside game.Wrapper the scalars field is
        // already the filled one and has no child at all.
        _lua.Run("""
            -- proto3 lists are always there, proto2 ones with decode_default_array.
            local v = pb.decode('game.Scalars', '')
            assert(next(v.packed) == nil and next(v.scores) == nil and next(v.list) == nil)
            assert(pb.decode('ext.Base', '').marks == nil)
            pb.option 'decode_default_array'
            assert(next(pb.decode('ext.Base', '').marks) == nil)
            pb.option 'no_decode_default_array'
            pb.option 'no_default_values'
            assert(pb.decode('game.Scalars', '').packed == nil)

            -- Nested messages are filled all the way down, but a filled type is not filled inside itself.
            pb.option 'auto_default_values'
            pb.option 'decode_default_message'
            local w = pb.decode('game.Wrapper', '')
            assert(w.scalars.i32 == 0 and w.scalars.item.name == '' and w.scalars.item.count == 0)
            assert(next(w.scalars.list) == nil and w.scalars.child == nil)
            v = pb.decode('game.Scalars', '')
            assert(v.child.item.name == '' and v.child.child == nil and v.text == nil)
            """);
    }

    /// <summary>
    /// Filling stops when a type recurs inside itself, so reaching the depth limit takes a chain of
    /// types. 60 types stay under the limit of 100 and 150 go over it, where decode raises an error
    /// instead of returning a partial result.
    /// </summary>
    [Theory]
    [InlineData(60, "return tostring(pb.decode('chain.M1', '').next.next.next.id)", "0")]
    [InlineData(150, "return select(2, pcall(pb.decode, 'chain.M1', ''))", "messages nested deeper than 100 levels")]
    public void FilledMessagesNestAsDeepAsDecodedOnes(int types, string chunk, string expected)
    {
        _lua.SetBytes("chain_set", PbSchemas.Set(PbSchemas.ChainFile(types)));
        // The option only needs to be on before decoding, since the filling happens when the empty
        // input is decoded.
        _lua.Run("""
            assert(pb.load(chain_set))
            pb.option 'decode_default_message'
            """);
        // Both chunks already return a string: the first through tostring, the second because
        // select(2, ...) picks the error message that follows pcall's false.
        Assert.Equal(expected, _lua.Text(chunk));
    }

    /// <summary>
    /// Encode hooks may turn a value of the wrong Lua type into a valid one, which works only
    /// because they run ahead of the type check.
    /// </summary>
    [Fact]
    public void HooksRunOnEnumValuesAndEncodeHooksBeforeTheTypeIsChecked()
    {
        // The decode hook receives the enum name, not its number. An encode hook that returns nil
        // leaves the value as it was: the table forms on the right-hand side pass through
        // unchanged, and item = 5 reaches the type check and fails there. The same hook covers a
        // single field, list elements and map values.
        _lua.Run("""
            pb.option 'enable_hooks'
            pb.hook('game.Color', function(name) return name:lower() end)
            local v = pb.decode('game.Scalars', pb.encode('game.Scalars', {color = 'BLUE', items = {[1] = {}}}))
            assert(v.color == 'blue')
            pb.hook('game.Color', nil)

            pb.option 'enable_enchooks'
            pb.encode_hook('game.Color', function(value) if value == 'blue' then return 'BLUE' end end)
            assert(pb.encode('game.Scalars', {color = 'blue'}) == '\128\1\2')
            pb.encode_hook('game.Scalars.Item', function(value) if type(value) == 'string' then return {name = value} end end)
            assert(pb.encode('game.Scalars', {item = 'x', list = {'y'}, items = {[3] = 'z'}})
              == pb.encode('game.Scalars', {item = {name = 'x'}, list = {{name = 'y'}}, items = {[3] = {name = 'z'}}}))
            local ok, err = pcall(pb.encode, 'game.Scalars', {item = 5})
            assert(not ok and err:find("table expected at field 'item', got number", 1, true), err)
            """);
    }

    /// <summary>
    /// A defaults table doubles as a metatable, so a replacement needs __index pointing at itself
    /// for absent fields to resolve through it.
    /// </summary>
    [Fact]
    public void DefaultTablesCanBeReadReplacedAndFollowTheEnumMode()
    {
        // The enum mode is put back to names before the replacement, because the call that
        // installs mine returns the previous table and its kind is expected to read 'B' instead of
        // 2. Passing nil drops mine and brings back the schema's defaults, so id goes from 100 to
        // 7.
        _lua.Run("""
            local d = pb.defaults('ext.Base')
            assert(d.id == 7 and d.kind == 'B' and d.__index == d and pb.defaults('.ext.Base') == d)
            pb.option 'enum_as_value'
            assert(pb.defaults('ext.Base').kind == 2)
            pb.option 'enum_as_name'

            local mine = {id = 100, __index = nil}
            mine.__index = mine
            assert(pb.defaults('ext.Base', mine).kind == 'B')
            pb.option 'use_default_metatable'
            assert(pb.decode('ext.Base', '').id == 100 and pb.defaults('ext.Base') == mine)
            pb.defaults('ext.Base', nil)
            assert(pb.defaults('ext.Base').id == 7)
            """);
    }

    /// <summary>
    /// Hooks can be registered while hooks are disabled; they are kept and take effect once the
    /// matching option is turned on.
    /// </summary>
    [Fact]
    public void DecodeAndEncodeHooksRunPerMessageTypeWhenEnabled()
    {
        // Four calls are expected: one for item, two for list and one for the map value, each with
        // a single argument. The hook's return value replaces the message, as the wrapped table
        // shows. error is called with level 0 so that no position is prefixed and the text can be
        // compared exactly. With encode hooks off, the unknown key short is ignored, leaving 178,
        // 1 (field 22, length-delimited) and length 0.
        _lua.Run("""
            local seen = {}
            assert(pb.hook('game.Scalars.Item', function(...) seen[#seen + 1] = select('#', ...) return setmetatable((...), {kind = 'item'}) end) == nil)
            local bytes = pb.encode('game.Scalars', {item = {name = 'a'}, list = {{count = 1}, {count = 2}}, items = {[1] = {name = 'm'}}})
            local v = pb.decode('game.Scalars', bytes)
            assert(#seen == 0 and getmetatable(v.item) == nil)

            pb.option 'enable_hooks'
            v = pb.decode('game.Scalars', bytes)
            assert(#seen == 4 and seen[1] == 1)
            assert(getmetatable(v.item).kind == 'item' and getmetatable(v.list[2]).kind == 'item' and getmetatable(v.items[1]).kind == 'item')
            pb.hook('game.Scalars', function(t) return {wrapped = t} end)
            assert(pb.decode('game.Scalars', bytes).wrapped.item.name == 'a')
            pb.hook('game.Scalars', nil)

            pb.hook('game.Scalars.Item', function() error('hook failed', 0) end)
            local ok, err = pcall(pb.decode, 'game.Scalars', bytes)
            assert(not ok and err == 'hook failed', err)
            pb.option 'disable_hooks'
            assert(pcall(pb.decode, 'game.Scalars', bytes))

            pb.encode_hook('game.Scalars.Item', function(t) if t.short then return {name = t.short} end end)
            assert(pb.encode('game.Scalars', {item = {short = 'x'}}) == '\178\1\0')
            pb.option 'enable_enchooks'
            assert(pb.encode('game.Scalars', {item = {short = 'x'}}) == pb.encode('game.Scalars', {item = {name = 'x'}}))
            assert(pb.encode_hook('game.Scalars.Item') ~= nil)
            pb.option 'disable_enchooks'
            """);
    }

    /// <summary>
    /// pb.state swaps the current state and returns the one it replaces, while a call without
    /// arguments only reads the current one.
    /// </summary>
    [Fact]
    public void StatesKeepTheirOwnTypesOptionsAndHooks()
    {
        // Passing nil installs an empty state, so game_set must be loaded again, and enum names
        // return because enum_as_value was set in the old state. Putting old back restores the
        // numeric reading. The fresh state never loaded ext_set, which is why ext.Base is missing
        // there.
        _lua.Run("""
            pb.option 'enum_as_value'
            local old = pb.state(nil)
            assert(getmetatable(old).__name == 'pb.State')
            assert(pb.type('game.Scalars') == nil)
            assert(pb.load(game_set))
            assert(pb.decode('game.Scalars', '\128\1\2').color == 'BLUE')
            local fresh = pb.state(old)
            assert(pb.state() == old and pb.decode('game.Scalars', '\128\1\2').color == 2)
            assert(pb.state(fresh) == old and pb.type('ext.Base') == nil)
            pb.state(old)
            """);
    }

    /// <summary>
    /// Extension fields are used by plain name, like the message's own fields, and can be added by
    /// a later load.
    /// </summary>
    [Fact]
    public void ExtensionsJoinTheMessageTheyExtend()
    {
        // 162, 6 is the varint 802, or 100 * 8 + 2: nick, as a length-delimited field. 168, 6 is
        // 808, or 101 * 8 + 0: marks, whose tag is repeated for each element because the list is
        // not packed. Loading ext_set again keeps flag, which came from more_set. After pb.clear
        // removes flag, the same reload does not bring it back, since ext_set does not define it.
        _lua.Run("""
            local bytes = pb.encode('ext.Base', {id = 1, nick = 'n', marks = {3, 4}})
            assert(bytes == '\8\1\162\6\1n\168\6\3\168\6\4', pb.tohex(bytes))
            local b = pb.decode('ext.Base', bytes)
            assert(b.nick == 'n' and b.marks[2] == 4)
            assert(select(2, pb.field('ext.Base', 'nick')) == 100 and select(5, pb.field('ext.Base', 101)) == 'repeated')

            -- An extension in a later set reaches the loaded message, and stays when that message is loaded again.
            assert(pb.load(more_set))
            assert(pb.decode('ext.Base', pb.encode('ext.Base', {flag = true})).flag == true)
            assert(pb.load(ext_set))
            assert(pb.field('ext.Base', 'flag') and pb.field('ext.Base', 'nick'))
            pb.clear('ext.Base', 'flag')
            assert(pb.load(ext_set) and pb.field('ext.Base', 'flag') == nil)
            """);
    }
}
