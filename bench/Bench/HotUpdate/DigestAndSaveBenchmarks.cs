using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Core.Resource;
using Engine.Networking;
using HotUpdate;

namespace Bench.HotUpdate;

/// <summary>
/// A downloaded file's way to disk as the update takes it: the body read in socket-sized blocks into a
/// temporary file beside its place with the MD5 taken on the way, the compare with the list entry, and
/// the move over the old file; against a plain write of the same bytes plus their MD5. The former path
/// (the body buffered, then digested and saved), the plain write after buffering, and MD5 alone are
/// measured beside it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class DigestAndSaveBenchmarks
{
    const int ReadSize = 16 * 1024;

    string _root = "";
    byte[] _body = [];
    VersionItem _item = new();

    [Params(8 * 1024, 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("digest-bench-").FullName;
        FileUtil.SetWriteDirectory(_root);
        _body = new byte[Size];
        new System.Random(3).NextBytes(_body);
        _item = new VersionItem { n = "android/res/file.ab", m = Convert.ToHexStringLower(MD5.HashData(_body)), s = Size };
        FileUtil.Save(_body, _item.SavedName());
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public bool PlainWriteAndMd5()
    {
        File.WriteAllBytes(FileUtil.GetWritePath(_item.SavedName()), _body);
        return MD5.HashData(_body).Length == 16;
    }

    [Benchmark(Description = "Receive into a buffer, then plain write and MD5 (the floor with the receiving)")]
    public bool ReceiveThenPlainWriteAndMd5()
    {
        using var received = new ResponseBody(Size, Size + UpdateMgr.DownloadSizeMargin);
        received.ReadAsync(new BlockStream(_body), null, default).AsTask().GetAwaiter().GetResult();
        var body = received.ToArray();
        File.WriteAllBytes(FileUtil.GetWritePath(_item.SavedName()), body);
        return MD5.HashData(body).Length == 16;
    }

    [Benchmark]
    public bool Md5Alone() => MD5.HashData(_body).Length == 16;

    [Benchmark(Description = "Stream into a temporary file with the digest, compare, move (the download)")]
    public bool StreamCheckAndMove()
    {
        var saved = _item.SavedName();
        var temporary = FileUtil.TemporaryPath(saved)!;
        byte[]? digest;
        using (var file = new ResponseFile(temporary, Size + UpdateMgr.DownloadSizeMargin, HashAlgorithmName.MD5))
        {
            file.ReadAsync(new BlockStream(_body), null, default).AsTask().GetAwaiter().GetResult();
            digest = file.Digest;
            file.Keep();
        }
        return digest is not null && _item.IsDigestOf(digest) && FileUtil.Commit(temporary, saved);
    }

    [Benchmark(Description = "Receive into a buffer, then MD5 of the whole body, compare, save (the former path)")]
    public bool ReceiveThenDigestAndSave()
    {
        using var received = new ResponseBody(Size, Size + UpdateMgr.DownloadSizeMargin);
        received.ReadAsync(new BlockStream(_body), null, default).AsTask().GetAwaiter().GetResult();
        var body = received.ToArray();
        return _item.IsDigestOf(MD5.HashData(body)) && FileUtil.Save(body, _item.SavedName());
    }

    /// <summary>The body handed out in blocks of at most <see cref="ReadSize"/> bytes, as a response stream gives it.</summary>
    sealed class BlockStream(byte[] data) : Stream
    {
        int _position;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = Math.Min(Math.Min(buffer.Length, ReadSize), data.Length - _position);
            data.AsSpan(_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
