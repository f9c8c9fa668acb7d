using System.Text;
using LuaBinding.Modules.RapidJson;

namespace LuaBinding.Tests.Modules;

public sealed class RapidJsonModuleTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("rapidjson-").FullName;
    readonly LuaScript _lua;

    public RapidJsonModuleTests()
    {
        _lua = new LuaScript(new RapidJsonModule(() => _root));
        _lua.Run("json = require 'rapidjson'");
    }

    public void Dispose()
    {
        _lua.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{b = 'x', a = {c = false}}", """{"a":{"c":false},"b":"x"}""")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.object({10, 20})", """{"1":10,"2":20}""")]
    [InlineData("{[1] = 'a', [3] = 'c'}", """{"1":"a","3":"c"}""")]
    [InlineData("{1, json.null, 3}", "[1,null,3]")]
    [InlineData("3", "3")]
    [InlineData("3.0", "3.0")]
    [InlineData("-2.5e-8", "-2.5e-8")]
    [InlineData("1e300", "1e300")]
    [InlineData("2^53", "9007199254740992.0")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    [InlineData("'中文 \"q\"\\n'", "\"中文 \\\"q\\\"\\n\"")]
    [InlineData("'bad \\xff byte'", "\"bad \uFFFD byte\"")]
    public void Encode_writes_compact_json(string lua, string json) =>
        Assert.Equal(json, _lua.Text($"return json.encode({lua}, {{sort_keys = true}})"));

    [Fact]
    public void Encode_options_pretty_and_empty_table_as_array()
    {
        Assert.Equal("{\n    \"a\": [\n        1,\n        {}\n    ],\n    \"b\": []\n}",
            _lua.Text("return json.encode({b = {}, a = {1, json.object()}}, {pretty = true, sort_keys = true, empty_table_as_array = true})"));
    }

    [Fact]
    public void Decode_keeps_integers_floats_null_and_container_kinds()
    {
        _lua.Run("""
            local v = json.decode('{"i": 3, "f": 3.0, "e": 1e2, "big": 9223372036854775808, "min": -9223372036854775808,' ..
                                  ' "s": "\\u4e2d\\n", "n": null, "t": true, "a": [], "o": {}}')
            assert(math.type(v.i) == 'integer' and v.i == 3)
            assert(math.type(v.f) == 'float' and v.f == 3.0)
            assert(math.type(v.e) == 'float' and v.e == 100)
            assert(math.type(v.big) == 'float' and v.big == 2^63)
            assert(math.type(v.min) == 'integer' and v.min == math.mininteger)
            assert(v.s == '中\n')
            assert(v.n == json.null and json.decode('null') == json.null)
            assert(v.t == true)
            assert(getmetatable(v.a).__jsontype == 'array' and getmetatable(v.o).__jsontype == 'object')
            assert(json.encode(v.a) == '[]' and json.encode(v.o) == '{}')
            """);
    }

    [Fact]
    public void Decode_then_encode_round_trips()
    {
        const string text = """{"list":[1,2.5,"x",null,[],{}],"name":"城镇","nested":{"deep":[[[true]]]}}""";
        _lua.SetText("text", text);
        Assert.Equal(text, _lua.Text("return json.encode(json.decode(text), {sort_keys = true})"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1} x")]
    [InlineData("nul")]
    [InlineData("{'a':1}")]
    [InlineData("1e400")]
    [InlineData("\"\\ud800\"")]
    public void Decode_of_bad_json_returns_nil_and_message(string text)
    {
        _lua.SetText("text", text);
        _lua.Run("""
            local v, err = json.decode(text)
            assert(v == nil, 'decoded something')
            assert(type(err) == 'string' and #err > 0, 'no message')
            """);
    }

    [Fact]
    public void Decode_limits_depth_and_reads_bytes_that_are_not_utf8()
    {
        _lua.Run("""
            local v, err = json.decode(string.rep('[', 600) .. string.rep(']', 600))
            assert(v == nil and err)
            assert(#json.encode(json.decode(string.rep('[', 500) .. string.rep(']', 500))) == 1000)
            assert(json.decode('"a\xffb"') == 'a\u{FFFD}b')
            """);
        Assert.Contains("string expected, got nil", _lua.Error("json.decode()"));
    }

    [Theory]
    [InlineData("json.encode({f = print})", "unsupported value type: function")]
    [InlineData("local t = {} t.self = t json.encode(t)", "reference cycle")]
    [InlineData("local t = {} for i = 1, 600 do t = {t} end json.encode(t)", "deeper than 512")]
    [InlineData("json.encode({0/0})", "cannot encode NaN")]
    [InlineData("json.encode({[true] = 1})", "key of type boolean")]
    [InlineData("json.object(5)", "table expected, got number")]
    public void Encode_refuses_what_json_cannot_carry(string chunk, string message) =>
        Assert.Contains(message, _lua.Error(chunk));

    [Fact]
    public void Failing_calls_in_a_loop_do_not_take_the_process_down()
    {
        _lua.Run("""
            local t = {} t[1] = t
            for i = 1, 1000 do
              assert(not pcall(json.encode, t))
              assert(json.decode('[') == nil)
            end
            """);
    }

    [Fact]
    public void Calls_from_a_coroutine_reach_the_module_state()
    {
        _lua.Run("""
            local co = coroutine.wrap(function()
              assert(json.dump({1}, 'co.json'))
              coroutine.yield(json.encode(json.load('co.json')))
              assert(not pcall(json.load, '../x'))
            end)
            assert(co() == '[1]')
            co()
            """);
    }

    [Fact]
    public void Dump_and_load_files_under_the_root()
    {
        _lua.Run("""
            assert(json.dump({score = 10, name = '玩家'}, 'save/slot1.json', {sort_keys = true}) == true)
            local v = json.load('save/slot1.json')
            assert(v.score == 10 and v.name == '玩家')
            local missing, err = json.load('save/none.json')
            assert(missing == nil and err:find('no such file'))
            """);
        Assert.Equal("""{"name":"玩家","score":10}""", File.ReadAllText(Path.Combine(_root, "save", "slot1.json"), Encoding.UTF8));

        File.WriteAllText(Path.Combine(_root, "broken.json"), "{\"a\":");
        _lua.Run("local v, err = json.load('broken.json') assert(v == nil and err)");
    }

    [Fact]
    public void Dump_that_fails_to_encode_leaves_the_old_file_whole()
    {
        _lua.Run("json.dump({1}, 'keep.json')");
        _lua.Error("json.dump({print}, 'keep.json')");
        Assert.Equal("[1]", File.ReadAllText(Path.Combine(_root, "keep.json")));
    }

    [Fact]
    public void Dump_that_cannot_create_its_folder_returns_false_and_message()
    {
        File.WriteAllText(Path.Combine(_root, "taken"), "a file, not a folder");
        _lua.Run("""
            local ok, err = json.dump({1}, 'taken/slot.json')
            assert(ok == false and err:find("cannot write 'taken/slot.json'", 1, true), err)
            """);
    }

    [Theory]
    [InlineData("../outside.json", "leaves the writable folder")]
    [InlineData("a/../../outside.json", "leaves the writable folder")]
    [InlineData("/tmp/outside.json", "must be relative")]
    [InlineData("a\\\\b.json", "may not contain")]
    [InlineData("", "file name is empty")]
    public void File_names_that_leave_the_root_are_refused(string name, string message)
    {
        Assert.Contains(message, _lua.Error($"json.dump({{}}, '{name}')"));
        Assert.Contains(message, _lua.Error($"json.load('{name}')"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_root)!, "outside.json")));
    }
}
