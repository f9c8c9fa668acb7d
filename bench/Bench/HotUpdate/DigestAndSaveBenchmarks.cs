using BenchmarkDotNet.Attributes;
using Core.Resource;

namespace Bench.HotUpdate;

/// <summary>
/// What a downloaded file's MD5 check and atomic save cost over a plain file write of the same
/// bytes with their MD5, and what MD5 alone costs.
/// </summary>
[MemoryDiagnoser]
public class DigestAndSaveBenchmarks
{
    const string Name = "android/res/file.ab";
    string _root = "";
    byte[] _body = [];
    string _md5 = "";

    [Params(8 * 1024, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("digest-bench-").FullName;
        FileUtil.SetWriteDirectory(_root);
        _body = new byte[Size];
        new System.Random(3).NextBytes(_body);
        _md5 = Utils.Md5(new MemoryStream(_body));
        Directory.CreateDirectory(Path.GetDirectoryName(FileUtil.GetWritePath(Name))!);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public bool PlainWriteAndMd5()
    {
        File.WriteAllBytes(FileUtil.GetWritePath(Name), _body);
        return System.Security.Cryptography.MD5.HashData(_body).Length == 16;
    }

    [Benchmark]
    public bool Md5Alone() => System.Security.Cryptography.MD5.HashData(_body).Length == 16;

    [Benchmark(Description = "CheckDigestAndSave through streams (the former path)")]
    public bool CheckDigestAndSaveThroughStreams() =>
        Utils.Md5(new MemoryStream(_body)) == _md5 && FileUtil.Save(new MemoryStream(_body), Name);

    [Benchmark]
    public bool CheckDigestAndSave() => Utils.Md5(_body.AsSpan()) == _md5 && FileUtil.Save(_body, Name);
}
