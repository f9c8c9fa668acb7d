using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaBinding.Modules.RapidJson;

namespace Bench.LuaModules;

/// <summary>
/// rapidjson.decode and rapidjson.encode of a 34 KB JSON document (descriptor.proto in protobuf's JSON
/// form), each against System.Text.Json parsing or writing the same document on its own.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class RapidJsonBenchmarks
{
    byte[] _json = [];
    JsonDocument _document = null!;
    LuaChunk _decode = null!;
    LuaChunk _encode = null!;

    [GlobalSetup]
    public void Setup()
    {
        _json = Encoding.UTF8.GetBytes(JsonFormatter.Default.Format(FileDescriptorProto.Descriptor.File.ToProto()));
        _document = JsonDocument.Parse(_json);
        _decode = Start("json.decode(text)");
        _encode = Start("json.encode(decoded)");
    }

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
        _document.Dispose();
        _decode.Dispose();
        _encode.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public void JsonDocumentParse() => JsonDocument.Parse(_json).Dispose();

    [Benchmark, BenchmarkCategory("decode")]
    public void RapidJsonDecode() => _decode.Invoke();

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public byte[] JsonElementWrite() => JsonSerializer.SerializeToUtf8Bytes(_document.RootElement);

    [Benchmark, BenchmarkCategory("encode")]
    public void RapidJsonEncode() => _encode.Invoke();
}
