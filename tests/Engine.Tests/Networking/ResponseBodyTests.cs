/*
 * Checks that ResponseBody collects a stream into memory, counts and hashes it, and gives up when
 * the limit is passed. Trickle supplies the bytes in small portions, so the results must hold
 * across many reads.
 */
using System.Security.Cryptography;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class ResponseBodyTests
{
    /// <summary>
    /// The announced length is only a hint: -1, one too small and one too large all give the whole
    /// body. A body exactly as long as the limit is accepted.
    /// </summary>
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

        // The callback gets the bytes of each read, not a running total, so the sum must equal the
        // length.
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
        // An announced 4096 fits the limit, so the bytes that really arrive must be counted; 4097
        // is one byte too many.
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
