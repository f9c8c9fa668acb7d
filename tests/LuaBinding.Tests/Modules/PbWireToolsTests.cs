/*
 * Exercises the low-level tools around pb: packing and unpacking by format letters, buffers,
 * slices, number conversion, hex helpers and file access. The constructor gives each test its own
 * Lua state, with the game schema loaded and a fresh temporary folder for pb.io. Theories insert a
 * Lua fragment from their data into a small chunk and compare its result or error as text; the
 * longer facts assert inside Lua. Backslashes in the data are doubled for C#, so Lua receives
 * decimal escapes such as \172. Dispose ends the Lua state and then removes the folder.
 */
using LuaBinding.Modules.Pb;

namespace LuaBinding.Tests.Modules;

/// <summary>pack and unpack, pb.buffer, pb.slice, pb.conv, the hex and range helpers, pb.io and pb.unsafe.</summary>
public sealed class PbWireToolsTests : IDisposable
{
    /// <summary>
    /// The folder that pb.io may write to, created with a unique name for each test instance. Field
    /// initializers run before the constructor body, so it exists when the script is built.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("pb-io-").FullName;
    /// <summary>
    /// Assigned in the constructor because a C# field initializer cannot refer to another instance
    /// field, and the module's callback reads _root.
    /// </summary>
    readonly LuaScript _lua;

    /// <summary>
    /// Leaves pb as a Lua global, so the test chunks can use it without a require; the submodules
    /// are required where they are used.
    /// </summary>
    public PbWireToolsTests()
    {
        // The folder is handed over as a function, not a string. Names given to pb.io are resolved
        // against the path it returns.
        _lua = new LuaScript([new PbModule(() => _root), .. PbModule.Submodules]);
        // The game types are needed by tests that encode game.Scalars or its Item, and by the
        // typefmt cases that look up a message by name.
        _lua.SetBytes("game_set", PbSchemas.Set(PbSchemas.GameFile()));
        // The assert stops a test here if the schema does not load, before a later lookup could
        // fail in a less obvious way.
        _lua.Run("pb = require 'pb' assert(pb.load(game_set))");
    }

    /// <summary>
    /// Runs after each test, so files written by one test are not visible to the next.
    /// </summary>
    public void Dispose()
    {
        // The Lua state goes first, so no script is left that could use the folder while it is
        // being deleted.
        _lua.Dispose();
        // The recursive flag is required, as the pb.io test leaves files behind and a plain delete
        // throws on a folder that is not empty.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Varints carry seven bits per byte, low bits first: 300 = 2 * 128 + 44 gives AC 02, and -1
    /// takes ten bytes as a 64-bit value. Letters j and J apply zigzag first, so -1 becomes 1 and
    /// -2 becomes 3. Parentheses put a length before what they enclose: v(vs) writes 01, then
    /// length 3 for 02 01 78. The # takes a position and inserts the length of everything from
    /// there to the end: after 01 02, position 2 gives 01 01 02, and position 3, just past the end,
    /// adds a zero length.
    /// </summary>
    [Theory]
    [InlineData("'v', 1", "01")]
    [InlineData("'v', 300", "AC 02")]
    [InlineData("'v', -1", "FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("'v', '#0x10'", "10")]
    [InlineData("'d', 1", "01 00 00 00")]
    [InlineData("'q', 1", "01 00 00 00 00 00 00 00")]
    [InlineData("'s', 'ab'", "02 61 62")]
    [InlineData("'c', 'ab'", "61 62")]
    [InlineData("'t', 'hi'", "02 68 69")]
    [InlineData("'i', -1", "FF FF FF FF FF FF FF FF FF 01")]
    [InlineData("'j', -1", "01")]
    [InlineData("'J', -2", "03")]
    [InlineData("'u', 5", "05")]
    [InlineData("'x', 5", "05 00 00 00")]
    [InlineData("'y', -1", "FF FF FF FF")]
    [InlineData("'X', 2", "02 00 00 00 00 00 00 00")]
    [InlineData("'f', 1.5", "00 00 C0 3F")]
    [InlineData("'F', 1.5", "00 00 00 00 00 00 F8 3F")]
    [InlineData("'bb', true, false", "01 00")]
    [InlineData("'v(vs)', 1, 2, 'x'", "01 03 02 01 78")]
    [InlineData("'v((v))', 1, 2", "01 02 01 02")]
    [InlineData("'vv#', 1, 2, 2", "01 01 02")]
    [InlineData("'vv#', 1, 2, 1", "02 01 02")]
    [InlineData("'vv#', 1, 2, 3", "01 02 00")]
    public void PackWritesEachFormat(string arguments, string hex)
    {
        // The module function returns the packed bytes as a string, which pb.tohex then prints.
        Assert.Equal(hex, _lua.Text($"return pb.tohex(require('pb.buffer').pack({arguments}))"));
        // The method form writes into a new buffer and returns that buffer, which allows the
        // chained tohex call. Both forms must agree on the same arguments.
        Assert.Equal(hex, _lua.Text($"return require('pb.buffer').new():pack({arguments}):tohex()"));
    }

    /// <summary>
    /// Besides value letters, a format can move the read position. The letter c takes its byte
    /// count from the arguments, * jumps to a position, + skips forward and @ yields the current
    /// 1-based position. In 'abcdef', +c@ with 3 and 1 skips to position 4, reads d and reports 5.
    /// A negative position counts from the end, so -2 lands on e. The five bytes 255 255 255 255 15
    /// hold 4294967295, which i reads as the signed -1 and u leaves unsigned.
    /// </summary>
    [Theory]
    [InlineData("'\\1\\172\\2', 'vv'", "1 300")]
    [InlineData("'\\2ab\\0', 's@'", "ab 4")]
    [InlineData("'abcdef', 'c*c', 2, 5, 1", "ab e")]
    [InlineData("'abcdef', '+c@', 3, 1", "d 5")]
    [InlineData("'abcdef', '*c', -2, 1", "e")]
    [InlineData("'\\255\\255\\255\\255\\15', 'i'", "-1")]
    [InlineData("'\\255\\255\\255\\255\\15', 'u'", "4294967295")]
    [InlineData("'\\1\\3', 'jJ'", "-1 -2")]
    [InlineData("'\\0\\0\\192\\63', 'f'", "1.5")]
    [InlineData("'\\1\\0', 'bb'", "true false")]
    [InlineData("'\\255\\255\\255\\255', 'y'", "-1")]
    [InlineData("'\\1\\0\\0\\0\\0\\0\\0\\0', 'q'", "1")]
    public void UnpackReadsEachFormat(string arguments, string values)
    {
        // With $$ only double braces interpolate, so the single braces of the Lua table stay
        // literal. The values pass through tostring because table.concat rejects booleans, which
        // the bb case returns.
        Assert.Equal(values, _lua.Text($$"""
            local out = {}
            for _, v in ipairs({require('pb.slice').unpack({{arguments}})}) do out[#out + 1] = tostring(v) end
            return table.concat(out, ' ')
            """));
    }

    /// <summary>
    /// Argument numbers do not count the receiver: buffer.pack and buffer.new():pack both report #2
    /// for the value after the format. Offsets are 1-based and name where the failing item starts,
    /// so vq on two bytes fails at 2, after v has used the first. The # position must lie between 1
    /// and one past the last byte, which is why 0 on an empty buffer and 3 after a single byte
    /// fail. The value 2^63 is a float beyond the range of a Lua integer.
    /// </summary>
    [Theory]
    [InlineData("slice.unpack('\\128', 'v')", "invalid varint value at offset 1")]
    [InlineData("slice.unpack('\\1', 'd')", "invalid fixed32 value at offset 1")]
    [InlineData("slice.unpack('\\1\\2', 'vq')", "invalid fixed64 value at offset 2")]
    [InlineData("slice.unpack('ab', 'c', 3)", "invalid sub string at offset 1")]
    [InlineData("slice.unpack('ab', 'c', 1.5)", "bad argument #3 to 'unpack' (number has no integer representation)")]
    [InlineData("slice.unpack('ab', 'c', {})", "bad argument #3 to 'unpack' (number expected, got table)")]
    [InlineData("slice.new('ab'):unpack('*c', 1, 1.5)", "bad argument #3 to 'unpack' (number has no integer representation)")]
    [InlineData("slice.unpack('ab', 'z')", "bad argument #2 to 'unpack' (invalid formater: 'z')")]
    [InlineData("buffer.pack('z', 1)", "bad argument #1 to 'pack' (invalid formater: 'z')")]
    [InlineData("buffer.new():pack('z', 1)", "bad argument #1 to 'pack' (invalid formater: 'z')")]
    [InlineData("buffer.pack('v', {})", "bad argument #2 to 'pack' (number/string expected, got table)")]
    [InlineData("buffer.new():pack('v', {})", "bad argument #2 to 'pack' (number/string expected, got table)")]
    [InlineData("buffer.pack('vs', 1)", "bad argument #3 to 'pack' (string expected, got no value)")]
    [InlineData("buffer.pack('(v', 1)", "bad argument #1 to 'pack' (unmatch '(' in format)")]
    [InlineData("buffer.pack('v)', 1)", "bad argument #1 to 'pack' (unexpected ')' in format)")]
    [InlineData("buffer.pack('f', 'x')", "bad argument #2 to 'pack' (number expected for type 'float', got string)")]
    [InlineData("buffer.pack('v', 'x1')", "integer format error: 'x1'")]
    [InlineData("buffer.pack('v', 1.5)", "integer format error: '1.5'")]
    [InlineData("buffer.pack('i', 2^63)", "integer format error: '9.2233720368548e+18'")]
    [InlineData("buffer.pack('v#', 1, 3)", "encode bytes failed")]
    [InlineData("buffer.pack('#', 0)", "encode bytes failed")]
    [InlineData("require('pb.conv').encode_int32(1.5)", "integer format error: '1.5'")]
    [InlineData("require('pb.conv').decode_sint64({})", "bad argument #1 to 'decode_sint64' (number/string expected, got table)")]
    [InlineData("require('pb.conv').encode_float('x')", "bad argument #1 to 'encode_float' (number expected, got string)")]
    [InlineData("local ok, e = pcall(buffer.pack, 'v', {}) error(e, 0)", "bad argument #2 to 'pb.buffer.pack' (number/string expected, got table)")]
    [InlineData("require('pb.unsafe').use('shared')", "bad argument #1 to 'use' (invalid option 'shared')")]
    [InlineData("require('pb.io').read('../outside')", "file name '../outside' leaves the writable folder")]
    public void WireToolErrorsUseTheLibraryTexts(string chunk, string message)
    {
        // The prefix stays on the same line as the fragment, which keeps the reported position at
        // test:1.
        string error = _lua.Error("local buffer, slice = require 'pb.buffer', require 'pb.slice' " + chunk);
        // The pcall case has no position: pack is called from pcall and not from a Lua line, and
        // error(e, 0) adds none. For the same reason its message uses the full name
        // pb.buffer.pack, as no call site supplies a shorter one.
        Assert.Equal(chunk.StartsWith("local ok") ? message : "test:1: " + message, error);
    }

    /// <summary>
    /// Buffer methods work in place: pack appends and returns the same buffer, reset replaces the
    /// content or empties it. A buffer passed as third argument to pb.encode receives the bytes and
    /// is returned in place of a string.
    /// </summary>
    [Fact]
    public void BuffersCollectPackedAndEncodedBytes()
    {
        // Ranges follow string.sub, so result(2, -2) drops the first and last byte of the six.
        // Calling the module itself, buffer(), is the same as creating a buffer with new. A buffer
        // can also stand where bytes are expected, as in pb.decode, pb.result and slice.new.
        _lua.Run("""
            local buffer = require 'pb.buffer'
            local b = buffer.new('ab', 'c')
            assert(#b == 3 and b:result() == 'abc' and tostring(b):match('^pb.Buffer: '))
            assert(b:pack('v(v)', 1, 2) == b)
            assert(b:result() == 'abc\1\1\2' and b:tohex() == '61 62 63 01 01 02' and b:result(2, -2) == 'bc\1\1')
            b:reset('x')
            assert(b:result() == 'x')
            b:reset()
            assert(#b == 0)
            local item = buffer()
            assert(pb.encode('game.Scalars.Item', {name = 'a'}, item) == item and item:result() == '\10\1a')
            assert(pb.decode('game.Scalars.Item', item).name == 'a' and pb.result(item) == '\10\1a')
            assert(require('pb.slice').unpack(item, 'vs') == 10)
            local s = require('pb.slice').new(item)
            assert(#s == 3)
            """);
    }

    /// <summary>
    /// A slice keeps a stack of levels, each with its own position and bounds. Entering without
    /// arguments reads a length prefix and moves the outer position past the nested bytes at once,
    /// so leaving resumes after them. Entering with an explicit range leaves the outer position
    /// where it was.
    /// </summary>
    [Fact]
    public void SlicesWalkNestedMessages()
    {
        // Field 22 has tag 22 * 8 + 2 = 178, stored as B2 01 at bytes 3 and 4. Byte 5 is the
        // length 5, so enter() covers bytes 6 to 10, and reading tag and name moves the position
        // to 9. Level 1 already stands at 11, one past the end, which is why nothing remains after
        // leave. With enter(3, 4) the same tag is read by range, and @ then still gives 1. The
        // slice '\5\1' cannot be entered: it announces five bytes but holds one.
        _lua.Run("""
            local slice = require 'pb.slice'
            local data = pb.encode('game.Scalars', {item = {name = 'a', count = 2}, i32 = 1})
            assert(pb.tohex(data) == '08 01 B2 01 05 0A 01 61 10 02')
            local s = slice.new(data)
            assert(#s == 10 and s:level() == 1 and tostring(s):match('^pb.Slice: '))
            assert(s:unpack('v') == 8 and s:unpack('v') == 1 and s:unpack('v') == 178)
            assert(s:enter() == s and s:level() == 2 and #s == 5)
            assert(select(2, s:unpack('vs')) == 'a')
            local pos, start, stop = s:level(2)
            assert(pos == 9 and start == 6 and stop == 10, pos .. ' ' .. start .. ' ' .. stop)
            assert(s:level(1) == 11 and s:level(0) == 1 and s:level(3) == nil)
            assert(s:tohex() == '10 02' and s:result() == '\16\2')
            local _, level = s:leave()
            assert(level == 1 and #s == 0)

            s:reset(data)
            assert(s:enter(3, 4):unpack('v') == 178)
            s:leave()
            assert(s:unpack('@') == 1)
            local ok, err = pcall(s.enter, slice.new('\5\1'))
            assert(not ok and err:find('bytes wireformat expected at offset 1', 1, true), err)

            assert(pb.decode('game.Scalars.Item', slice.new(data, 6)).name == 'a')
            assert(pb.tohex(slice.new('\1\2\3', 2, -2)) == '02')
            assert(pb.decode('game.Scalars', slice(data)).item.count == 2)
            """);
    }

    /// <summary>
    /// Inputs are cut to the width of the type and then read as signed or unsigned, so 0xFFFFFFFF
    /// becomes -1 as int32, while -1 becomes 4294967295 as uint32. Zigzag maps n to 2n, or to -2n -
    /// 1 when n is negative: -3 gives 5. The smallest sint64 maps to all 64 bits set, which Lua's
    /// signed integers show as -1. Float and double are converted by bit pattern: 1.5 is 3FC00000
    /// hex, or 1069547520.
    /// </summary>
    [Theory]
    [InlineData("encode_int32(0xFFFFFFFF)", "-1")]
    [InlineData("decode_int32(0x80000000)", "-2147483648")]
    [InlineData("encode_uint32(-1)", "4294967295")]
    [InlineData("encode_sint32(-1)", "1")]
    [InlineData("encode_sint32(1)", "2")]
    [InlineData("encode_sint32(-2147483648)", "4294967295")]
    [InlineData("decode_sint32(3)", "-2")]
    [InlineData("decode_sint32(4294967295)", "-2147483648")]
    [InlineData("encode_sint64(-3)", "5")]
    [InlineData("encode_sint64(math.mininteger)", "-1")]
    [InlineData("decode_sint64(5)", "-3")]
    [InlineData("decode_sint64(-1)", "-9223372036854775808")]
    [InlineData("encode_float(1.5)", "1069547520")]
    [InlineData("decode_float(1069547520)", "1.5")]
    [InlineData("encode_double(1.5)", "4609434218613702656")]
    [InlineData("decode_double(4609434218613702656)", "1.5")]
    public void ConvConvertsAsTheWireDoes(string call, string expected) =>
        Assert.Equal(expected, _lua.Text($"return tostring(require('pb.conv').{call})"));

    /// <summary>
    /// typefmt works both ways, from type name to format letter and back, and also returns a
    /// number, made visible here by table.concat. From a name that number is the wire type: int32
    /// gives 0, double 1, bytes 2 and 32bit 5. A loaded message is found with or without the
    /// leading dot, and an unknown name gives ! with -1 instead of an error. A range whose end lies
    /// before its start gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("pb.tohex('\\1\\171\\255')", "01 AB FF")]
    [InlineData("pb.tohex('abc', 2)", "62 63")]
    [InlineData("pb.tohex('abc', -1)", "63")]
    [InlineData("pb.tohex('')", "")]
    [InlineData("pb.tohex(pb.fromhex('01 ab FF'))", "01 AB FF")]
    [InlineData("pb.tohex(pb.fromhex('0x1f2'))", "01 F2")]
    [InlineData("pb.result('abcdef', 2, -2)", "bcde")]
    [InlineData("pb.result('abcdef', 5, 2)", "")]
    [InlineData("pb.typefmt('int32')", "i")]
    [InlineData("pb.typefmt('sfixed64')", "Y")]
    [InlineData("pb.typefmt('i')", "int32")]
    [InlineData("pb.typefmt('S')", "message")]
    [InlineData("pb.typefmt('?')", "!")]
    [InlineData("pb.typefmt('nonsense')", "!")]
    [InlineData("table.concat({pb.typefmt('i')}, ' ')", "int32 5")]
    [InlineData("table.concat({pb.typefmt('int32')}, ' ')", "i 0")]
    [InlineData("table.concat({pb.typefmt('double')}, ' ')", "F 1")]
    [InlineData("table.concat({pb.typefmt('game.Scalars')}, ' ')", "message 2")]
    [InlineData("table.concat({pb.typefmt('.game.Scalars.Item')}, ' ')", "message 2")]
    [InlineData("table.concat({pb.typefmt('varint')}, ' ')", "v 0")]
    [InlineData("table.concat({pb.typefmt('64bit')}, ' ')", "q 1")]
    [InlineData("table.concat({pb.typefmt('bytes')}, ' ')", "s 2")]
    [InlineData("table.concat({pb.typefmt('32bit')}, ' ')", "d 5")]
    [InlineData("table.concat({pb.typefmt('?')}, ' ')", "! -1")]
    public void HexRangeAndTypeFormatHelpers(string call, string expected) =>
        Assert.Equal(expected, _lua.Text($"return {call}"));

    /// <summary>
    /// leave(n) drops n levels. In '\2\1\7\9', enter() covers bytes 2 and 3 and leaves the outer
    /// position at 4, so after a second enter, leave(2) reads 9 and leave(1) reads 1. At the
    /// outermost level leave() rewinds to the first byte, and so does leave(-1) from level 3.
    /// Reading at the very end yields a single nil and stops, so vvv on one byte returns two
    /// values; this differs from a value cut short, which raises an error.
    /// </summary>
    [Theory]
    [InlineData("return tostring(slice.new('\\1\\2'):level())", "1")]
    [InlineData("local s = slice.new('\\1\\3abc') s:unpack('v') s:enter() return s:level() .. ' ' .. #s", "2 3")]
    [InlineData("local s = slice.new('\\1\\3abc') s:unpack('v') s:enter() s:unpack('v') return table.concat({s:level(2)}, ',') .. ' ' .. table.concat({s:level(1)}, ',') .. ' ' .. table.concat({s:level(0)}, ',')", "4,3,5 6,1,5 1,1,5")]
    [InlineData("local s = slice.new('\\1\\3abc') s:unpack('v') s:enter() return select(2, s:leave()) .. ' ' .. s:unpack('@')", "1 6")]
    [InlineData("local s = slice.new('\\1\\2') s:unpack('v') return select(2, s:leave()) .. ' ' .. s:unpack('v')", "1 1")]
    [InlineData("local s = slice.new('\\1\\3\\2\\1\\7') s:unpack('v') s:enter() s:enter() return select(2, s:leave(-1)) .. ' ' .. s:unpack('v')", "1 1")]
    [InlineData("local s = slice.new('\\2\\1\\7\\9') s:enter() s:enter(1, 1) return select(2, s:leave(2)) .. ' ' .. s:unpack('v')", "1 9")]
    [InlineData("local s = slice.new('\\2\\1\\7\\9') s:enter() s:enter(1, 1) return select(2, s:leave(1)) .. ' ' .. s:unpack('v')", "2 1")]
    [InlineData("local ok, e = pcall(function() slice.new(''):leave(2) end) return e", "test:1: bad argument #1 to 'leave' (level (2) exceed max level 1)")]
    [InlineData("local a, b = slice.new('\\1'):unpack('vv') return a .. ' ' .. tostring(b) .. ' ' .. select('#', slice.new('\\1'):unpack('vvv'))", "1 nil 2")]
    [InlineData("local s = slice.new('\\1') s:unpack('v') return tostring(s:unpack('s')) .. tostring(slice.unpack('', 'd'))", "nilnil")]
    [InlineData("return table.concat({slice.unpack('\\1\\2', 'vv')}, ' ') .. ' ' .. slice.unpack(buffer.new('\\3'), 'v')", "1 2 3")]
    [InlineData("return slice.tohex('\\1\\171') .. ' ' .. buffer.tohex(buffer.new('\\2'))", "01 AB 02")]
    [InlineData("return pb.tohex(slice.fromhex('01 ab') .. buffer.fromhex('ff'))", "01 AB FF")]
    [InlineData("return type(buffer.pack('v', 1)) .. ' ' .. pb.tohex(buffer.pack('(v)s', 1, 'a'))", "string 01 01 01 61")]
    [InlineData("return type(slice.new('')) .. ' ' .. type(buffer.new()) .. ' ' .. type(pb.state())", "userdata userdata userdata")]
    [InlineData("return getmetatable(slice.new('')).__name .. ' ' .. getmetatable(buffer.new()).__name .. ' ' .. getmetatable(pb.state()).__name", "pb.Slice pb.Buffer pb.State")]
    [InlineData("local s = pb.state() return select('#', s:setdefault()) .. ' ' .. tostring(pb.state() == s)", "0 true")]
    public void SlicesBuffersAndStatesAsTheLibraryHasThem(string chunk, string expected) =>
        Assert.Equal(expected, _lua.Text("local slice, buffer = require 'pb.slice', require 'pb.buffer' " + chunk));

    /// <summary>
    /// The shared script has already required pb in the constructor, so it cannot show that a
    /// submodule works without it.
    /// </summary>
    [Fact]
    public void SubmodulesLoadBeforePbItself()
    {
        // A separate state in which pb is registered but never required. The last assert checks
        // that a second require returns the same table.
        using var lua = new LuaScript([new PbModule(), .. PbModule.Submodules]);
        lua.Run("""
            local slice = require 'pb.slice'
            assert(slice.new('\1'):unpack('v') == 1)
            assert(slice.unpack('\2', 'v') == 2 and require('pb.slice') == slice)
            """);
    }

    /// <summary>
    /// File failures come back in the manner of Lua's own io library, as nil, a message starting
    /// with the given name, and an error number, and do not raise an error.
    /// </summary>
    [Fact]
    public void IoReadsAndDumpsFilesUnderTheWritableFolder()
    {
        // dump joins its data arguments into the file and returns the last argument it was given:
        // 'c' in the first call, and the file name itself when there is no data. The nested dump
        // must fail because set.pb is a file and not a folder; only the start of its message and
        // the kind of its number are checked. The local io hides Lua's own io table within this
        // chunk.
        _lua.Run("""
            local io = require 'pb.io'
            assert(io.dump('set.pb', 'ab', 'c') == 'c')
            assert(io.read('set.pb') == 'abc')
            local data, err, number = io.read('none.pb')
            assert(data == nil and err == 'none.pb: No such file or directory' and number == 2, err)
            local ok
            ok, err, number = io.dump('set.pb/inside.pb', 'x')
            assert(ok == nil and err:find('^set.pb/inside.pb: ') and math.type(number) == 'integer', err)
            assert(io.dump('empty.pb') == 'empty.pb' and io.read('empty.pb') == '')
            assert(require('pb.unsafe').use('global') == true and require('pb.unsafe').use('local') == true)
            assert(require('pb.conv') == package.loaded['pb.conv'])
            """);
        // Reading from C# shows that the file really lies under the configured folder, and that
        // the failed dump to a path below set.pb left its content unchanged.
        Assert.Equal("abc", File.ReadAllText(Path.Combine(_root, "set.pb")));
    }
}
