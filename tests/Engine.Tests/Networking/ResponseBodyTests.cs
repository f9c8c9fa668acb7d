using System.Security.Cryptography;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class ResponseBodyTests
{
    /// <summary>Hands out at most <paramref name="most"/> bytes a read, as a socket does.</summary>
    sealed class Trickle(byte[] data, int most) : Stream
    {
        int _position;

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = Math.Min(Math.Min(count, most), data.Length - _position);
            data.AsSpan(_position, n).CopyTo(buffer.AsSpan(offset));
            _position += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Theory]
    [InlineData(100_000, 100_000, null)]
    [InlineData(-1, 100_000, null)]
    [InlineData(10, 50_000, null)]
    [InlineData(100_000, 10, null)]
    [InlineData(0, 0, null)]
    [InlineData(-1, 4096, 4096L)]
    [InlineData(4096, 4096, 4096L)]
    public async Task TheWholeBodyArrivesWithTheDigestOfItsBytes(long announced, int length, long? limit)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        using var body = new ResponseBody(announced, limit, HashAlgorithmName.MD5);
        long counted = 0;

        Assert.True(await body.ReadAsync(new Trickle(data, 1000), n => counted += n, default));

        Assert.Equal(data, body.ToArray());
        Assert.Equal(MD5.HashData(data), body.Digest);
        Assert.Equal((length, (long)length), (body.Length, counted));
    }

    [Theory]
    [InlineData(-1, 5000)]
    [InlineData(4096, 5000)]
    [InlineData(10, 4097)]
    public async Task ABodyLongerThanTheLimitStopsTheRead(long announced, int length)
    {
        var source = new Trickle(new byte[length], 1000);
        using var body = new ResponseBody(announced, 4096);

        Assert.False(await body.ReadAsync(source, null, default));
        Assert.True(source.Position <= 5000);
    }

    [Fact]
    public async Task NoDigestIsTakenUnlessOneIsAskedFor()
    {
        using var body = new ResponseBody(3);
        Assert.True(await body.ReadAsync(new MemoryStream([1, 2, 3]), null, default));
        Assert.Null(body.Digest);
    }
}
