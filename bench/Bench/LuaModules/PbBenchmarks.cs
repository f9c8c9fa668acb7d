using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using LuaBinding.Modules.Pb;

namespace Bench.LuaModules;

/// <summary>
/// pb.decode and pb.encode of descriptor.proto's own FileDescriptorProto (11.7 KB of nested proto2
/// messages), each against Google.Protobuf's generated parser or writer for the same message.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory), CategoriesColumn]
public class PbBenchmarks
{
    readonly FileDescriptorProto _message = FileDescriptorProto.Descriptor.File.ToProto();
    byte[] _bytes = [];
    LuaChunk _decode = null!;
    LuaChunk _encode = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bytes = _message.ToByteArray();
        _decode = Start("pb.decode('google.protobuf.FileDescriptorProto', data)");
        _encode = Start("pb.encode('google.protobuf.FileDescriptorProto', decoded)");
    }

    LuaChunk Start(string call)
    {
        var lua = new LuaChunk(new PbModule());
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

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public FileDescriptorProto GeneratedParser() => FileDescriptorProto.Parser.ParseFrom(_bytes);

    [Benchmark, BenchmarkCategory("decode")]
    public void PbDecode() => _decode.Invoke();

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public byte[] GeneratedWriter() => _message.ToByteArray();

    [Benchmark, BenchmarkCategory("encode")]
    public void PbEncode() => _encode.Invoke();
}
