using BenchmarkDotNet.Attributes;
using Core.Resource;

namespace Bench.HotUpdate;

/// <summary>What a downloaded file's MD5 check and atomic save cost per MiB over a plain file write.</summary>
public class DigestAndSaveBenchmarks
{
    const string Name = "android/res/file.ab";
    string _root = "";
    byte[] _body = [];
    string _md5 = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("digest-bench-").FullName;
        FileUtil.SetWriteDirectory(_root);
        _body = new byte[1024 * 1024];
        new System.Random(3).NextBytes(_body);
        _md5 = Utils.Md5(new MemoryStream(_body));
        Directory.CreateDirectory(Path.GetDirectoryName(FileUtil.GetWritePath(Name))!);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public void PlainWrite() => File.WriteAllBytes(FileUtil.GetWritePath(Name), _body);

    [Benchmark]
    public bool CheckDigestAndSave() =>
        Utils.Md5(new MemoryStream(_body)) == _md5 && FileUtil.Save(new MemoryStream(_body), Name);
}
