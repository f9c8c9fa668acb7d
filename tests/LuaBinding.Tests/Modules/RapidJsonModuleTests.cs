/*
 * Runs Lua chunks against the 'rapidjson' module through a LuaScript and checks the exact JSON
 * texts, return values, error texts and files that come out. The constructor binds the module to
 * the Lua global json, and the chunks in each test reach it through that name. LuaScript is used
 * in four ways: Run executes a chunk whose own asserts decide the outcome, Text returns the
 * chunk's result as a string, Error returns the text of the error it raises, and SetText puts a C#
 * string into a Lua global without any quoting. Files are read and written under a temporary
 * folder that the module gets as its root.
 */
using System.Text;
using LuaBinding.Modules.RapidJson;

namespace LuaBinding.Tests.Modules;

/// <summary>
/// xUnit builds a new instance for each fact and each theory row, so Lua globals and files left by
/// one case never reach the next. That is why rows can reuse names such as bad.json or doc.
/// </summary>
public sealed class RapidJsonModuleTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("rapidjson-").FullName;
    readonly LuaScript _lua;

    public RapidJsonModuleTests()
    {
        // The root is handed over as a function. The field initializer of _root has already run by
        // now, so the folder exists before any chunk can ask for it.
        _lua = new LuaScript(new RapidJsonModule(() => _root));
        // There is no 'local' here on purpose: a local would end with this chunk, while the global
        // json stays visible to every chunk run later.
        _lua.Run("json = require 'rapidjson'");
    }

    public void Dispose()
    {
        // The script goes first because its module works inside the folder that the next line
        // deletes.
        _lua.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Keys are sorted because Lua gives no fixed order for table traversal. A gap makes a table an
    /// object, so {[1], [3]} gets string keys, while json.null fills the place and keeps an array.
    /// Whole floats print as integers while they fit 64 bits: 2^53 comes out in plain digits, but
    /// 2^63 is one past the largest integer and prints as a float, its shortest digits padded with
    /// zeros and '.0'. From 1e21 on the exponent form is used. Control bytes below 32 are escaped;
    /// byte 127 and '/' are not.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", "[1,2,3]")]
    [InlineData("{b = 'x', a = {c = false}}", """{"a":{"c":false},"b":"x"}""")]
    [InlineData("{}", "{}")]
    [InlineData("json.array()", "[]")]
    [InlineData("json.object({10, 20})", """{"1":10,"2":20}""")]
    [InlineData("{[1] = 'a', [3] = 'c'}", """{"1":"a","3":"c"}""")]
    [InlineData("{1, json.null, 3}", "[1,null,3]")]
    [InlineData("3", "3")]
    [InlineData("3.0", "3")]
    [InlineData("1990.0", "1990")]
    [InlineData("-0.0", "0")]
    [InlineData("2^53", "9007199254740992")]
    [InlineData("2^63", "9223372036854776000.0")]
    [InlineData("1e20", "100000000000000000000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("-1.5e21", "-1.5e21")]
    [InlineData("1e300", "1e300")]
    [InlineData("0.1", "0.1")]
    [InlineData("123.456", "123.456")]
    [InlineData("1e-6", "0.000001")]
    [InlineData("-2.5e-8", "-2.5e-8")]
    [InlineData("5e-324", "5e-324")]
    [InlineData("math.mininteger", "-9223372036854775808")]
    [InlineData("'中文 \"q\"\\n/'", "\"中文 \\\"q\\\"\\n/\"")]
    [InlineData("'\\1\\31\\b\\f\\r\\t\\127'", "\"\\u0001\\u001F\\b\\f\\r\\t\u007f\"")]
    public void EncodeWritesValuesAsRapidjsonDoes(string lua, string json) =>
        Assert.Equal(json, _lua.Text($"return json.encode({lua}, {{sort_keys = true}})"));

    /// <summary>
    /// This covers the path without sort_keys. Each table has a single member, so the unspecified
    /// traversal order cannot change the result. Non-string numeric keys turn into text, and an
    /// infinite key becomes "inf" although an infinite value is an error.
    /// </summary>
    [Theory]
    [InlineData("json.object({10})", """{"1":10}""")]
    [InlineData("{[-3] = true}", """{"-3":true}""")]
    [InlineData("{[1.5] = 'a'}", """{"1.5":"a"}""")]
    [InlineData("{[1/0] = 1}", """{"inf":1}""")]
    [InlineData("{a = {b = {1, {c = 'x\\\\'}}}}", """{"a":{"b":[1,{"c":"x\\"}]}}""")]
    public void EncodeWithoutSortingWritesEachMemberOnce(string lua, string json) =>
        Assert.Equal(json, _lua.Text($"return json.encode({lua})"));

    [Fact]
    public void EncodeAfterAFailedEncodeStartsAWholeNewText()
    {
        // The function sits inside two objects and an array, so the first encode fails after it
        // has gone several levels down. The next result must carry no leftover text or depth from
        // it, and the last line shows that pretty does not stick to the following call.
        _lua.Run("""
            assert(not pcall(json.encode, {a = {b = {print}}}))
            assert(json.encode({a = {1}}) == '{"a":[1]}')
            assert(json.encode({a = {1}}, {pretty = true}) == '{\n    "a": [\n        1\n    ]\n}')
            assert(json.encode({a = {1}}) == '{"a":[1]}')
            """);
    }

    [Fact]
    public void StringsPassThroughByteForByte()
    {
        // The byte 0xFF is not valid UTF-8, so a trip through a .NET string would replace it. A
        // lone low surrogate is accepted and written as its three-byte form: 0xDC00 splits into
        // 1101, 110000 and 000000, giving ED B0 80. A lone high surrogate is refused, as the tests
        // of bad JSON show.
        _lua.Run("""
            assert(json.encode('a\xffb') == '"a\xffb"')
            assert(json.decode('"a\xffb"') == 'a\xffb')
            assert(json.decode('"\\udc00"') == '\xed\xb0\x80')
            """);
    }

    [Fact]
    public void PrettyOutputIndentsEveryValueByFourSpaces()
    {
        // Empty containers stay on one line. The option empty_table_as_array turns the plain empty
        // table into [], but the table marked by json.object() keeps its {}.
        Assert.Equal("{\n    \"a\": [\n        1,\n        {}\n    ],\n    \"b\": []\n}",
            _lua.Text("return json.encode({b = {}, a = {1, json.object()}}, {pretty = true, sort_keys = true, empty_table_as_array = true})"));
        // An array made up of floats alone is laid out like any other, one element per line, and
        // the member after it returns to the outer indent.
        Assert.Equal("{\n    \"b\": [\n        1.1,\n        2.2,\n        3.3\n    ],\n    \"c\": 1.5\n}",
            _lua.Text("return json.encode({b = {1.1, 2.2, 3.3}, c = 1.5}, {pretty = true, sort_keys = true})"));
    }

    /// <summary>
    /// Depth counts tables, so a bare number passes even with a limit of 0. Wrapping 127 times
    /// around the innermost table gives 128 levels, which pass by default, and 129 fail. The option
    /// can raise the limit, but not without end: 10000 levels pass with max_depth = 10000, while
    /// 10001 fail even with math.maxinteger. A table that contains itself is stopped by the same
    /// limit and gives the same message.
    /// </summary>
    [Theory]
    [InlineData("json.encode({{}}, {max_depth = 2})", true)]
    [InlineData("json.encode({{}}, {max_depth = 1})", false)]
    [InlineData("json.encode({}, {max_depth = 0})", false)]
    [InlineData("json.encode(5, {max_depth = 0})", true)]
    [InlineData("local t = {} for i = 1, 127 do t = {t} end json.encode(t)", true)]
    [InlineData("local t = {} for i = 1, 128 do t = {t} end json.encode(t)", false)]
    [InlineData("local t = {} for i = 1, 300 do t = {t} end json.encode(t, {max_depth = 301})", true)]
    [InlineData("local t = {} for i = 1, 9999 do t = {t} end json.encode(t, {max_depth = 10000})", true)]
    [InlineData("local t = {} for i = 1, 1999 do t = {t} end json.encode(t, {max_depth = 1999})", false)]
    [InlineData("local t = {} for i = 1, 10000 do t = {t} end json.encode(t, {max_depth = math.maxinteger})", false)]
    [InlineData("local t = {} t.self = t json.encode(t)", false)]
    [InlineData("json.dump({{{}}}, 'deep.json', {max_depth = 2})", false)]
    public void MaxDepthLimitsNesting(string chunk, bool fits)
    {
        // Only the end of the message is compared, because Lua puts the chunk name and line in
        // front of it.
        if (fits)
            _lua.Run(chunk);
        else
            Assert.EndsWith("nested too depth", _lua.Error(chunk));
    }

    [Fact]
    public void DeepNestingOnASmallStackIsAnErrorNotACrash()
    {
        // The other thread writes this and the test reads it only after Join, so no lock is
        // needed.
        string? message = null;
        // Both structures are within what their calls accept, so only the 256 KB stack can stop
        // them: the pointer '/a' repeated 9000 times builds 9000 nested objects, and t has 10000
        // levels, which pass on an ordinary stack. The failure must surface as a Lua error, since
        // .NET cannot catch a real stack overflow and the whole process would end. The stringify
        // failure is swallowed by pcall, so the message returned comes from json.encode.
        var thread = new Thread(() => message = _lua.Error("""
            local t = {} for i = 1, 9999 do t = {t} end
            local doc = json.Document()
            doc:set(string.rep('/a', 9000), 1)
            assert(not pcall(doc.stringify, doc))
            json.encode(t, {max_depth = 10000})
            """), maxStackSize: 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.EndsWith("stack overflow", message);
    }

    /// <summary>
    /// The texts are compared whole, odd spellings such as 'excepted' included, because scripts may
    /// match on them. A missing argument and an explicit nil give decode the same message, and
    /// decode refuses a number although Lua often converts one to a string. In the last row the
    /// traversal order is unspecified and two values are bad as well, yet the key error is
    /// expected, so keys have to be checked before any value is reported.
    /// </summary>
    [Theory]
    [InlineData("json.encode({}, 5)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("json.dump({}, 'x.json', 'pretty')", "bad argument #3 to 'dump' (table expected, got string)")]
    [InlineData("json.dump({})", "bad argument #2 to 'dump' (string expected, got no value)")]
    [InlineData("json.decode()", "bad argument #1 to 'decode' (required string or lightuserdata (points to a memory of a string))")]
    [InlineData("json.decode(nil)", "bad argument #1 to 'decode' (required string or lightuserdata (points to a memory of a string))")]
    [InlineData("json.decode(123)", "bad argument #1 to 'decode' (required string or lightuserdata (points to a memory of a string))")]
    [InlineData("json.decode(json.null, 0)", "bad argument #1 to 'decode' (decoding from a memory address is not offered)")]
    [InlineData("json.load({})", "bad argument #1 to 'load' (string expected, got table)")]
    [InlineData("json.array(5)", "bad argument #1 to 'array' (optional table excepted)")]
    [InlineData("json.object('x')", "bad argument #1 to 'object' (optional table excepted)")]
    [InlineData("json.encode({f = print})", "unsupported value type : function")]
    [InlineData("json.encode({0/0})", "error while encode double value.")]
    [InlineData("json.encode(1/0)", "error while encode double value.")]
    [InlineData("json.load('none.json')", "error while open file: none.json")]
    [InlineData("json.encode({[true] = 1})", "table key of type boolean cannot be encoded")]
    [InlineData("json.encode({f = print, g = print, [true] = 1})", "table key of type boolean cannot be encoded")]
    public void ErrorsAreRaisedWithTheLibraryTexts(string chunk, string message) =>
        Assert.Equal("test:1: " + message, _lua.Error(chunk));

    [Fact]
    public void DecodeKeepsIntegersFloatsNullAndContainerKinds()
    {
        // Whether a number becomes an integer or a float depends on its spelling and range: 3 is
        // an integer, 3.0 and 1e2 are floats. 9223372036854775808 is one more than the largest
        // 64-bit integer and becomes a float, while its negative still fits. A null must arrive as
        // json.null, since a Lua nil would drop the member. Empty containers carry their kind in
        // the metatable field __jsontype, which lets them encode back as [] or {}.
        _lua.Run("""
            local v = json.decode('{"i": 3, "f": 3.0, "e": 1e2, "big": 9223372036854775808, "min": -9223372036854775808,' ..
                                  ' "s": "\\u4e2d\\n\\/", "n": null, "t": true, "a": [], "o": {}}')
            assert(math.type(v.i) == 'integer' and v.i == 3)
            assert(math.type(v.f) == 'float' and v.f == 3.0)
            assert(math.type(v.e) == 'float' and v.e == 100)
            assert(math.type(v.big) == 'float' and v.big == 2^63)
            assert(math.type(v.min) == 'integer' and v.min == math.mininteger)
            assert(v.s == '中\n/')
            assert(v.n == json.null and json.decode('null') == json.null)
            assert(v.t == true)
            assert(getmetatable(v.a).__jsontype == 'array' and getmetatable(v.o).__jsontype == 'object')
            assert(json.encode(v.a) == '[]' and json.encode(v.o) == '{}')
            """);
    }

    [Fact]
    public void DecodeThenEncodeRoundTrips()
    {
        // The members are already in alphabetical order at every level, because the result is
        // written with sort_keys and compared as text.
        const string text = """{"list":[1,2.5,"x",null,[],{}],"name":"城镇","nested":{"deep":[[[true]]]}}""";
        _lua.SetText("text", text);
        Assert.Equal(text, _lua.Text("return json.encode(json.decode(text), {sort_keys = true})"));
    }

    /// <summary>
    /// The number in parentheses is a zero-based offset. In {"a" 1} the digit stands at index 5,
    /// where a colon was due. A bad escape or surrogate is reported at its backslash, a number too
    /// big at its first digit, and an unclosed string at the end of the text.
    /// </summary>
    [Theory]
    [InlineData("", "The document is empty. (0)")]
    [InlineData("  \n", "The document is empty. (3)")]
    [InlineData("{", "Missing a name for object member. (1)")]
    [InlineData("{'a':1}", "Missing a name for object member. (1)")]
    [InlineData("{\"a\" 1}", "Missing a colon after a name of object member. (5)")]
    [InlineData("{\"a\":1 \"b\"}", "Missing a comma or '}' after an object member. (7)")]
    [InlineData("[1 2]", "Missing a comma or ']' after an array element. (3)")]
    [InlineData("[1,]", "Invalid value. (3)")]
    [InlineData("nul", "Invalid value. (3)")]
    [InlineData("-", "Invalid value. (1)")]
    [InlineData("{\"a\":1} x", "The document root must not be followed by other values. (8)")]
    [InlineData("\"\\u12G4\"", "Incorrect hex digit after \\u escape in string. (1)")]
    [InlineData("\"\\ud800\"", "The surrogate pair in string is invalid. (1)")]
    [InlineData("\"\\ud800\\u0041\"", "The surrogate pair in string is invalid. (1)")]
    [InlineData("\"\\q\"", "Invalid escape character in string. (1)")]
    [InlineData("\"abc", "Missing a closing quotation mark in string. (4)")]
    [InlineData("\"a\u0001\"", "Invalid encoding in string. (2)")]
    [InlineData("[1e400]", "Number too big to be stored in double. (1)")]
    [InlineData("1.", "Miss fraction part in number. (2)")]
    [InlineData("1e+", "Miss exponent in number. (3)")]
    public void DecodeOfBadJsonReturnsNilAndTheLibraryMessage(string text, string message)
    {
        _lua.SetText("text", text);
        _lua.SetText("message", message);
        // Bad JSON is not raised as a Lua error; decode returns nil and a message. The extra
        // argument to assert shows the actual message when the comparison fails.
        _lua.Run("""
            local v, err = json.decode(text)
            assert(v == nil, 'decoded something')
            assert(err == message, err)
            """);
    }

    [Fact]
    public void DecodeLimitsDepth()
    {
        // 600 brackets are too deep and 500 are accepted. Encoding the 500 levels again needs an
        // explicit max_depth, as the default stops at 128. The result is 1000 characters long, one
        // opening and one closing bracket per level.
        _lua.Run("""
            local v, err = json.decode(string.rep('[', 600) .. string.rep(']', 600))
            assert(v == nil and err == 'Terminate parsing due to Handler error. (512)', err)
            assert(#json.encode(json.decode(string.rep('[', 500) .. string.rep(']', 500)), {max_depth = 500}) == 1000)
            """);
    }

    [Fact]
    public void ArrayAndObjectMarkTablesThroughTheirOwnMetatable()
    {
        // The caller's metatable is kept and only gains __jsontype, so every table sharing mt
        // takes on the mark too. Its __index answers 'kept' for any missing key, and t must still
        // encode as empty.
        _lua.Run("""
            local mt = {__index = function() return 'kept' end}
            local t = setmetatable({}, mt)
            assert(json.array(t) == t and getmetatable(t) == mt and mt.__jsontype == 'array' and t.x == 'kept')
            assert(json.encode(t) == '[]')
            assert(json.encode(json.object({})) == '{}' and json.encode(json.array({1, 2})) == '[1,2]')

            -- A decoded table changes kind alone; other decoded tables keep theirs.
            local a = json.decode('[]')
            assert(json.object(a) == a and json.encode(a) == '{}')
            assert(json.encode(json.decode('[]')) == '[]')
            assert(json.encode(json.array(json.decode('{}'))) == '[]' and json.encode(json.decode('{}')) == '{}')
            """);
    }

    /// <summary>
    /// An empty pointer names the whole document, while '/' names the member whose key is empty. In
    /// a key, '~1' stands for '/' and '~0' for '~'. A leading '#' marks the fragment form of the
    /// same pointer. An index with a leading zero, the '-' position past the end and a step into a
    /// number all find nothing, so the second argument of get comes back and is encoded as a quoted
    /// string.
    /// </summary>
    [Theory]
    [InlineData("", """{"":4,"a":[1,{"b/c":2,"d~e":3}]}""")]
    [InlineData("/a", "[1,{\"b/c\":2,\"d~e\":3}]")]
    [InlineData("/a/0", "1")]
    [InlineData("/a/1/b~1c", "2")]
    [InlineData("/a/1/d~0e", "3")]
    [InlineData("/", "4")]
    [InlineData("#/a/1/b~1c", "2")]
    [InlineData("#/a%2F", "\"missing\"")]
    [InlineData("/a/2", "\"missing\"")]
    [InlineData("/a/01", "\"missing\"")]
    [InlineData("/a/-", "\"missing\"")]
    [InlineData("/a/0/x", "\"missing\"")]
    public void DocumentGetFollowsJsonPointers(string pointer, string json)
    {
        _lua.SetText("pointer", pointer);
        Assert.Equal(json, _lua.Text("""
            local doc = json.Document('{"a":[1,{"b/c":2,"d~e":3}],"":4}')
            return json.encode(doc:get(pointer, 'missing'), {sort_keys = true})
            """));
    }

    [Fact]
    public void DocumentSetCreatesThePathAndKeepsACopy()
    {
        // The change to t.x after set must not show, as the document holds its own copy. Setting
        // '/list/2' on a missing member creates an array and fills places 0 and 1 with null; '-'
        // then appends at index 3. Under an object, as with '/a/0', a number is an ordinary key.
        // An empty pointer replaces the root, and a failed parse leaves the old content in place.
        _lua.Run("""
            local doc = json.Document()
            assert(doc:stringify() == 'null' and doc:get('') == json.null)
            local t = {x = 1}
            doc:set('/a/b', t)
            t.x = 2
            doc:set('/list/2', 'c')
            doc:set('/list/-', true)
            doc:set('/n', 1.5)
            assert(doc:stringify({sort_keys = true}) == '{"a":{"b":{"x":1}},"list":[null,null,"c",true],"n":1.5}', doc:stringify())
            assert(doc:get('/a/b').x == 1 and doc:get('/list/0') == json.null and doc:get('/zzz') == nil)
            doc:set('/a/0', 'keyed')
            assert(doc:get('/a/0') == 'keyed')
            doc:set('', {1})
            assert(doc:stringify() == '[1]')

            assert(doc:parse('[1,2') == nil and doc:stringify() == '[1]')
            assert(doc:parse('{"z": [true]}') == true and doc:get('/z/0') == true)
            assert(doc:save('doc.json', {pretty = true}))
            local again = json.Document()
            assert(again:parseFile('doc.json') and again:get('/z/0') == true)
            assert(json.Document({k = 'v'}):stringify() == '{"k":"v"}')
            """);
        Assert.Equal("{\n    \"z\": [\n        true\n    ]\n}", File.ReadAllText(Path.Combine(_root, "doc.json")));
        // A pointer that is not empty must begin with '/' or '#'. A malformed one raises an error,
        // unlike a well-formed pointer that finds nothing and gives nil.
        Assert.EndsWith("bad argument #1 to 'get' (invalid JSON pointer)", _lua.Error("json.Document():get('a')"));
    }

    /// <summary>
    /// These messages say 'at Offset', where json.decode puts the bare number in parentheses. A
    /// null text stands for a file that does not exist.
    /// </summary>
    [Theory]
    [InlineData("parse", "[1,2", "Missing a comma or ']' after an array element. (at Offset 4)")]
    [InlineData("parse", "", "The document is empty. (at Offset 0)")]
    [InlineData("parse", "{\"a\" 1}", "Missing a colon after a name of object member. (at Offset 5)")]
    [InlineData("parse", "[1] 2", "The document root must not be followed by other values. (at Offset 4)")]
    [InlineData("parseFile", "{\"a\":", "Invalid value. (at Offset 5)")]
    [InlineData("parseFile", null, "error while open file: none.json")]
    public void DocumentParseFailuresReturnNilAndTheMessageAtItsOffset(string method, string? text, string message)
    {
        if (text is not null)
            File.WriteAllText(Path.Combine(_root, "bad.json"), text, new UTF8Encoding(false));
        // The method parse takes the JSON itself, while parseFile takes the name of the file
        // written above, or a name that was never created.
        _lua.SetText("argument", method == "parse" ? text! : text is null ? "none.json" : "bad.json");
        _lua.SetText("message", message);
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // text stay as they are.
        _lua.Run($$"""
            local doc = json.Document('{"kept":1}')
            local ok, err = doc:{{method}}(argument)
            assert(ok == nil and err == message, err)
            assert(doc:stringify() == '{"kept":1}')
            """);
    }

    /// <summary>
    /// A document keeps the order and the spelling of what it parsed: sort_keys has no effect, both
    /// members named "b" are written, and 3.0 and -0.0 stay floats. A value set from Lua follows
    /// the encoder's rule instead, so {3.0} comes out as [3]. Setting an existing member replaces
    /// it in place, and new members go to the end.
    /// </summary>
    [Theory]
    [InlineData("json.Document('{\"z\":1,\"a\":{\"y\":2,\"b\":3},\"m\":[3.0,-0.0,1e21,0.5]}')", "{}", """{"z":1,"a":{"y":2,"b":3},"m":[3.0,-0.0,1e21,0.5]}""")]
    [InlineData("json.Document('{\"b\":1,\"a\":2,\"b\":3}')", "{sort_keys = true}", """{"b":1,"a":2,"b":3}""")]
    [InlineData("json.Document('{\"z\":1}') doc:set('/y/x', 2) doc:set('/a', {3.0}) doc:set('/z', 4)", "{}", """{"z":4,"y":{"x":2},"a":[3]}""")]
    [InlineData("json.Document('{\"z\":[],\"a\":{}}')", "{pretty = true}", "{\n    \"z\": [],\n    \"a\": {}\n}")]
    public void DocumentWritesItsMembersInDocumentOrder(string make, string option, string json)
    {
        // The variable doc is a global because the following chunks use it again.
        _lua.Run("doc = " + make);
        Assert.Equal(json, _lua.Text($"return doc:stringify({option})"));
        _lua.Run($"assert(doc:save('order.json', {option}))");
        Assert.Equal(json, File.ReadAllText(Path.Combine(_root, "order.json")));
        // The written text is read back and compared with what get returns, sorted on both sides
        // since Lua tables have no order. For the row with a repeated key, both ways must settle
        // on the same value.
        Assert.Equal(_lua.Text("return json.encode(doc:get(''), {sort_keys = true})"),
            _lua.Text($"return json.encode(json.decode(doc:stringify({option})), {{sort_keys = true}})"));
    }

    /// <summary>
    /// An explicit nil is refused although Document() with no argument is accepted. Calling
    /// doc.parse with a dot passes the text in the place of the document, which explains the type
    /// in that message. A broken schema text raises an error, whereas broken text given to parse
    /// only returns nil and a message.
    /// </summary>
    [Theory]
    [InlineData("json.Document(nil)", "bad argument #1 to 'Document' (none, string or table expected, got nil)")]
    [InlineData("json.Document(true)", "bad argument #1 to 'Document' (none, string or table expected, got boolean)")]
    [InlineData("json.Document(10)", "bad argument #1 to 'Document' (none, string or table expected, got number)")]
    [InlineData("json.Document({f = print})", "unsupported value type : function")]
    [InlineData("json.SchemaDocument(5)", "bad argument #1 to 'SchemaDocument' (none, string, table or rapidjson.Document expected, got number)")]
    [InlineData("json.SchemaDocument('{')", "invalid schema: Missing a name for object member. (1)")]
    [InlineData("json.SchemaValidator({})", "bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got table)")]
    [InlineData("json.SchemaValidator(json.Document())", "bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got rapidjson.Document)")]
    [InlineData("json.SchemaValidator(json.SchemaDocument()):validate({})", "bad argument #1 to 'validate' (rapidjson.Document expected, got table)")]
    [InlineData("local doc = json.Document() doc.parse('[]')", "bad argument #1 to 'parse' (rapidjson.Document expected, got string)")]
    [InlineData("json.Document():set('/a', print)", "unsupported value type : function")]
    [InlineData("json.Document():set('/a/1048576', 1)", "array index 1048576 in JSON pointer is too large")]
    public void DocumentAndSchemaClassesCheckTheirArguments(string chunk, string message) =>
        Assert.Equal("test:1: " + message, _lua.Error(chunk));

    [Fact]
    public void DocumentsSchemasAndValidatorsAreUserdataWithMethods()
    {
        // The document {"a":1} also serves as a schema. It holds no schema keyword, so it puts no
        // demand on the value and the document passes.
        _lua.Run("""
            local doc = json.Document('{"a":1}')
            local sd = json.SchemaDocument(doc)
            local validator = json.SchemaValidator(sd)
            for _, object in ipairs({doc, sd, validator}) do assert(type(object) == 'userdata') end
            assert(tostring(doc):find('^rapidjson%.Document: ') and tostring(validator):find('^rapidjson%.SchemaValidator: '))
            assert(validator:validate(doc) == true)
            local ok, err = json.SchemaValidator(json.SchemaDocument({type = 'string'})):validate(json.Document('1'))
            assert(ok == false and err == 'invalid "type" in document at pointer "#"', err)

            -- No schema and an empty schema text give the empty schema, which every document meets.
            for _, empty in ipairs({json.SchemaDocument(), json.SchemaDocument(''), json.SchemaDocument(' \n')}) do
              assert(type(empty) == 'userdata' and json.SchemaValidator(empty):validate(json.Document('[1, "x", null]')) == true)
            end
            """);
    }

    /// <summary>
    /// Each message starts at the failing keyword and stops before the closing quote; the test adds
    /// the rest. Notation matters, so 1.0 is not an integer. Length counts characters: the two
    /// Chinese ones fail minLength 3 despite their six bytes. Names listed in required or
    /// dependencies count as known to additionalProperties. When several rules fail, the rows fix
    /// which is reported: an element's failure comes before the array's minItems, and members go in
    /// document order, "z" before "a". The pattern (a+)+$ would take exponential time in a
    /// backtracking matcher.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"integer"}""", "1", null)]
    [InlineData("""{"type":"integer"}""", "1.5", "type\" in document at pointer \"#")]
    [InlineData("""{"type":["string","null"]}""", "null", null)]
    [InlineData("""{"type":"number","minimum":2}""", "1", "minimum\" in document at pointer \"#")]
    [InlineData("""{"type":"number","maximum":2,"exclusiveMaximum":true}""", "2", "maximum\" in document at pointer \"#")]
    [InlineData("""{"multipleOf":3}""", "10", "multipleOf\" in document at pointer \"#")]
    [InlineData("""{"minLength":3}""", "\"城镇\"", "minLength\" in document at pointer \"#")]
    [InlineData("""{"pattern":"^[a-z]+\\d$"}""", "\"abc1\"", null)]
    [InlineData("""{"pattern":"b\\d"}""", "\"abc1\"", "pattern\" in document at pointer \"#")]
    [InlineData("""{"patternProperties":{"^n_":{"type":"number"}},"additionalProperties":false}""", """{"n_a":1,"n_b":"x"}""", "patternProperties\" in document at pointer \"#/n_b")]
    [InlineData("""{"patternProperties":{"^n_":{"type":"number"}},"additionalProperties":{"type":"string"}}""", """{"n_a":"x"}""", null)]
    [InlineData("""{"patternProperties":{"^n_":{"type":"number"}},"properties":{"n_a":{"minimum":0}}}""", """{"n_a":-1}""", "patternProperties\" in document at pointer \"#/n_a")]
    [InlineData("""{"required":["name"],"properties":{"age":{"type":"integer"}}}""", """{"age":"x"}""", "type\" in document at pointer \"#/age")]
    [InlineData("""{"additionalProperties":{"type":"integer"}}""", """{"m":1,"z":"x","a":"y","k":"w"}""", "type\" in document at pointer \"#/z")]
    [InlineData("""{"required":["a"],"dependencies":{"b":["c"]},"additionalProperties":false}""", """{"a":1,"c":2,"b":3}""", null)]
    [InlineData("""{"maxProperties":1,"dependencies":{"a":["b"]}}""", """{"a":1,"a":2}""", "maxProperties\" in document at pointer \"#")]
    [InlineData("""{"enum":[1],"minimum":5}""", "3", "minimum\" in document at pointer \"#")]
    [InlineData("""{"type":"integer"}""", "1.0", "type\" in document at pointer \"#")]
    [InlineData("""{"patternProperties":{"^n_":{}},"additionalProperties":false}""", """{"n_a":1,"other":2}""", "additionalProperties\" in document at pointer \"#/other")]
    [InlineData("""{"pattern":"(a+)+$"}""", "\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa!\"", "pattern\" in document at pointer \"#")]
    [InlineData("""{"enum":[1,"a",[true]]}""", "[true]", null)]
    [InlineData("""{"enum":[1,"a"]}""", "2", "enum\" in document at pointer \"#")]
    [InlineData("""{"properties":{"age":{"type":"integer","minimum":0}}}""", """{"age":-1}""", "minimum\" in document at pointer \"#/age")]
    [InlineData("""{"required":["name"]}""", """{"age":1}""", "required\" in document at pointer \"#")]
    [InlineData("""{"properties":{"a":{}},"additionalProperties":false}""", """{"a":1,"b":2}""", "additionalProperties\" in document at pointer \"#/b")]
    [InlineData("""{"items":{"type":"string"}}""", """["a",2]""", "type\" in document at pointer \"#/1")]
    [InlineData("""{"maxItems":1}""", "[1,2]", "maxItems\" in document at pointer \"#")]
    [InlineData("""{"uniqueItems":true}""", "[1,2,1]", "uniqueItems\" in document at pointer \"#/2")]
    [InlineData("""{"uniqueItems":true,"items":{"type":"integer"}}""", "[1,1,\"x\"]", "uniqueItems\" in document at pointer \"#/1")]
    [InlineData("""{"minItems":3,"items":{"type":"string"}}""", "[1]", "type\" in document at pointer \"#/0")]
    [InlineData("""{"anyOf":[{"type":"string"},{"type":"boolean"}]}""", "true", null)]
    [InlineData("""{"oneOf":[{"type":"integer"},{"minimum":0}]}""", "5", "oneOf\" in document at pointer \"#")]
    [InlineData("""{"not":{"type":"null"}}""", "null", "not\" in document at pointer \"#")]
    [InlineData("""{"definitions":{"pos":{"minimum":0}},"properties":{"x":{"$ref":"#/definitions/pos"}}}""", """{"x":-3}""", "minimum\" in document at pointer \"#/x")]
    [InlineData("""{"properties":{"children":{"type":"array","items":{"$ref":"#"}}},"required":["name"]}""", """{"name":"a","children":[{"name":"b","children":[{}]}]}""", "required\" in document at pointer \"#/children/0/children/0")]
    public void SchemaValidatorReportsTheFailingKeywordAndPlace(string schema, string document, string? message)
    {
        _lua.SetText("schema", schema);
        _lua.SetText("document", document);
        // An empty text tells the chunk that the document should pass.
        _lua.SetText("expected", message is null ? "" : "invalid \"" + message + "\"");
        // The schema is built twice, once from text and once from a parsed Document, and both
        // validators must agree on the outcome.
        _lua.Run("""
            local validator = json.SchemaValidator(json.SchemaDocument(schema))
            local ok, err = validator:validate(json.Document(document))
            if expected == '' then assert(ok == true, err) else assert(ok == false and err == expected, err) end
            local again = json.SchemaValidator(json.SchemaDocument(json.Document(schema)))
            assert(again:validate(json.Document(document)) == ok)
            """);
    }

    /// <summary>
    /// Keywords such as allOf, anyOf, oneOf, not and dependencies apply to the same value as their
    /// parent, so a reference that returns through them would check that value forever. A reference
    /// under items or properties moves on to a smaller part of the value and ends by itself, which
    /// is why the recursive children schema in the previous test is accepted.
    /// </summary>
    [Theory]
    [InlineData("""{"$ref":"#"}""", "#")]
    [InlineData("""{"definitions":{"a":{"$ref":"#/definitions/b"},"b":{"$ref":"#/definitions/a"}}}""", "#/definitions/a")]
    [InlineData("""{"properties":{"x":{"$ref":"#/definitions/a"}},"definitions":{"a":{"allOf":[{"$ref":"#/properties/x"}]}}}""", "#/definitions/a")]
    [InlineData("""{"anyOf":[{"type":"null"},{"not":{"$ref":"#"}}]}""", "#")]
    [InlineData("""{"dependencies":{"k":{"oneOf":[{"$ref":"#"}]}}}""", "#")]
    public void ASchemaWhoseReferencesLoopWithoutReachingIntoTheValueIsRefused(string schema, string pointer)
    {
        _lua.SetText("schema", schema);

        Assert.EndsWith($"invalid schema: \"{pointer}\" leads back to itself", _lua.Error("json.SchemaDocument(schema)"));
        // A schema given as a Lua table must be refused just like the text.
        Assert.EndsWith($"invalid schema: \"{pointer}\" leads back to itself", _lua.Error("json.SchemaDocument(json.decode(schema))"));
    }

    [Fact]
    public void LoadAndDumpNeitherFollowNorWriteThroughALink()
    {
        // A second temporary folder, beside the root and not below it, holds the file that must be
        // neither read nor changed.
        string outside = Path.Combine(Directory.CreateTempSubdirectory("rapidjson-outside-").FullName, "secret.json");
        try
        {
            File.WriteAllText(outside, "[\"secret\"]");
            File.CreateSymbolicLink(Path.Combine(_root, "read.json"), outside);
            // This device never reaches an end, so a load that followed the link would not finish.
            File.CreateSymbolicLink(Path.Combine(_root, "zero.json"), "/dev/zero");
            File.CreateSymbolicLink(Path.Combine(_root, "written.json"), outside);

            // The arguments 1 and true make find search for plain text, because '.' is a wildcard
            // in Lua patterns. The dump succeeds, and the load after it reads the new content, so
            // the link itself has been replaced.
            _lua.Run("""
                assert(select(2, pcall(json.load, 'read.json')):find('error while open file: read.json', 1, true))
                assert(select(2, pcall(json.load, 'zero.json')):find('error while open file: zero.json', 1, true))
                assert(json.dump({1}, 'written.json'))
                assert(json.load('written.json')[1] == 1)
                """);

            Assert.Equal("[\"secret\"]", File.ReadAllText(outside));
            // A null LinkTarget means the name now belongs to an ordinary file.
            Assert.Null(new FileInfo(Path.Combine(_root, "written.json")).LinkTarget);
        }
        finally
        {
            // Dispose removes only _root, so this folder has to be deleted here even when an
            // assert fails.
            Directory.Delete(Path.GetDirectoryName(outside)!, recursive: true);
        }
    }

    [Fact]
    public void FailingCallsInALoopDoNotTakeTheProcessDown()
    {
        // This mixes the two kinds of failure, one raised and one returned as nil. Anything either
        // of them left behind on each round would add up over 1000 rounds.
        _lua.Run("""
            local t = {} t[1] = t
            for i = 1, 1000 do
              assert(not pcall(json.encode, t))
              assert(json.decode('[') == nil)
            end
            """);
    }

    [Fact]
    public void CallsFromACoroutineReachTheModuleState()
    {
        // A coroutine runs on a Lua thread of its own, so the module has to find its state from
        // there as well. The first call stops at the yield after a dump and a load; the second
        // resumes and raises an error inside the coroutine, where pcall catches it.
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
    public void DumpAndLoadFilesUnderTheRoot()
    {
        // The folder 'save' does not exist yet, so dump has to create it. Loading a missing file
        // raises an error.
        _lua.Run("""
            assert(json.dump({score = 10, name = '玩家'}, 'save/slot1.json', {sort_keys = true}) == true)
            local v = json.load('save/slot1.json')
            assert(v.score == 10 and v.name == '玩家')
            local ok, err = pcall(json.load, 'save/none.json')
            assert(not ok and err:find('error while open file: save/none.json', 1, true))
            """);
        Assert.Equal("""{"name":"玩家","score":10}""", File.ReadAllText(Path.Combine(_root, "save", "slot1.json"), Encoding.UTF8));

        File.WriteAllText(Path.Combine(_root, "broken.json"), "{\"a\":");
        // A file that exists but holds broken JSON gives nil and a message, unlike the missing
        // file above.
        _lua.Run("local v, err = json.load('broken.json') assert(v == nil and err)");
    }

    /// <summary>
    /// One mark at the very start is skipped and offsets count from after it, so a file holding
    /// nothing else is empty at 0 and a second mark is an invalid value at 0. Inside a string the
    /// character is data and stays.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"a\":[1]}", "{\"a\":[1]}")]
    [InlineData("\uFEFF 7", "7")]
    [InlineData("{\"a\":\"\uFEFF\"}", "{\"a\":\"\uFEFF\"}")]
    [InlineData("\uFEFF", "nil The document is empty. (0)")]
    [InlineData("\uFEFF\uFEFF1", "nil Invalid value. (0)")]
    public void LoadAndParseFileSkipAUtf8ByteOrderMark(string file, string loaded)
    {
        // The encoding adds no mark of its own, so the file holds exactly the marks given in the
        // row.
        File.WriteAllText(Path.Combine(_root, "bom.json"), file, new UTF8Encoding(false));
        // Both readers must agree: parseFile returns true exactly when load returns a value, and
        // the two values must encode alike.
        Assert.Equal(loaded, _lua.Text("""
            local v, err = json.load('bom.json')
            local doc = json.Document()
            assert((doc:parseFile('bom.json') == true) == (v ~= nil))
            if v == nil then return 'nil ' .. err end
            assert(json.encode(doc:get('')) == json.encode(v))
            return json.encode(v)
            """));
    }

    [Fact]
    public void DumpThatFailsToEncodeLeavesTheOldFileWhole()
    {
        // The second dump fails on the function value. Had the file been emptied or partly written
        // before encoding was complete, the old [1] would be lost.
        _lua.Run("json.dump({1}, 'keep.json')");
        _lua.Error("json.dump({print}, 'keep.json')");
        Assert.Equal("[1]", File.ReadAllText(Path.Combine(_root, "keep.json")));
    }

    [Fact]
    public void DumpThatCannotCreateItsFolderReturnsFalseAndMessage()
    {
        // A file already occupies the name that dump needs for its folder. Here dump returns false
        // and a message instead of raising an error, so the chunk needs no pcall.
        File.WriteAllText(Path.Combine(_root, "taken"), "a file, not a folder");
        _lua.Run("""
            local ok, err = json.dump({1}, 'taken/slot.json')
            assert(ok == false and err == 'error while open file: taken/slot.json', err)
            """);
    }

    /// <summary>
    /// The second name goes one folder down and two up, so checking only the start of a name would
    /// miss it. The backslash row passes through C# and Lua escaping and arrives as a\b.json.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "leaves the writable folder")]
    [InlineData("a/../../outside.json", "leaves the writable folder")]
    [InlineData("/tmp/outside.json", "must be relative")]
    [InlineData("a\\\\b.json", "may not contain")]
    [InlineData("", "file name is empty")]
    public void FileNamesThatLeaveTheRootAreRefused(string name, string message)
    {
        Assert.Contains(message, _lua.Error($"json.dump({{}}, '{name}')"));
        Assert.Contains(message, _lua.Error($"json.load('{name}')"));
        // The parent of the root is where '../outside.json' would have landed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_root)!, "outside.json")));
    }
}
