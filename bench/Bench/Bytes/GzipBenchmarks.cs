using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Core.Util;

namespace Bench.Bytes;

/// <summary>
/// What inflating a gzip stream with the checks that it is whole costs, against inflating it without
/// them through a new stream of its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 9)]
public class GzipBenchmarks
{
    byte[] _compressed = [];

    [Params(1024, 256 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        var text = new byte[Size];
        for (var i = 0; i < text.Length; i++)
            text[i] = (byte)("town-building idle game "[i % 24] ^ (i / 4096));
        Data.CompressGZib(text, out _compressed);
    }

    [Benchmark(Baseline = true)]
    public byte[] InflateUnchecked()
    {
        using var gzip = new GZipStream(new MemoryStream(_compressed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output, 4096);
        return output.ToArray();
    }

    [Benchmark]
    public byte[] DecompressGZib()
    {
        Data.DecompressGZib(_compressed, out var output);
        return output;
    }
}
