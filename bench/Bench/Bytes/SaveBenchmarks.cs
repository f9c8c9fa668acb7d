/*
 * Replaces one file of random bytes in a temporary folder, at 4 KB and at 1 MB, in two ways. Setup
 * points FileUtil at that folder before saving once, so both benchmarks start with a file to
 * replace. Each leaves a complete file behind for the next call.
 */
using BenchmarkDotNet.Attributes;
using Core.Resource;

namespace Bench.Bytes;

/// <summary>What the temporary-file-and-move save costs over deleting and writing the file in place.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    const string Name = "info/vjbin";

    string _root = "";
    byte[] _bytes = [];
    MemoryStream _content = new();

    [Params(4 * 1024, 1024 * 1024)]
    public int Size;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("save-bench-").FullName;
        FileUtil.SetWriteDirectory(_root);
        _bytes = new byte[Size];
        new System.Random(1).NextBytes(_bytes);
        _content = new MemoryStream(_bytes, 0, Size, writable: false, publiclyVisible: true);
        FileUtil.Save(_content, Name);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void DeleteAndWriteInPlace()
    {
        var path = FileUtil.GetWritePath(Name);
        File.Delete(path);
        // CreateNew throws if the file exists, so the delete has to come first.
        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        file.Write(_bytes);
        file.Flush();
    }

    [Benchmark]
    public bool FileUtilSave() => FileUtil.Save(_content, Name);
}
