/*
 * Checks that ResponseFile streams a body to disk and owns that file until told otherwise. The
 * order is construct, ReadAsync, Keep, then dispose; without Keep, disposing deletes the file.
 * Each test works in its own temporary folder, which is removed afterwards.
 */
using System.Security.Cryptography;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class ResponseFileTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0, 1000, null)]
    [InlineData(8 * 1024, 100_000, null)]
    [InlineData(200_000, 100_000, 200_000L)]
    [InlineData(600_000, 1000, null)]
    public async Task AKeptFileHoldsTheWholeBodyAndItsDigest(int length, int readSize, long? limit)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var path = _folder.File("new folder/body.bin");
        long counted = 0;

        using (var file = new ResponseFile(path, limit, HashAlgorithmName.MD5))
        {
            Assert.True(await file.ReadAsync(new Trickle(data, readSize), n => counted += n, default));
            Assert.Equal(MD5.HashData(data), file.Digest);
            // Must come before the end of the using block, since disposing removes a file that was
            // not kept.
            file.Keep();
        }

        // Read after disposal, when the file is closed. For the empty body this also shows that a
        // file exists at all, as a missing one would throw.
        Assert.Equal(data, File.ReadAllBytes(path));
        Assert.Equal(length, counted);
    }

    [Fact]
    public async Task AFileNotKeptIsGoneAndALongerBodyStopsTheRead()
    {
        var whole = _folder.File("whole.bin");
        var tooLong = _folder.File("long.bin");

        // The read succeeds, yet the file still goes because Keep is not called. Success alone
        // does not keep it.
        using (var file = new ResponseFile(whole))
            Assert.True(await file.ReadAsync(new MemoryStream(new byte[100]), null, default));
        using (var file = new ResponseFile(tooLong, 4096))
            Assert.False(await file.ReadAsync(new MemoryStream(new byte[5000]), null, default));

        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void AnExistingFileIsNeverWrittenOver()
    {
        var path = _folder.File("taken.bin");
        File.WriteAllText(path, "old");

        // The constructor itself refuses a taken path, so the old content is untouched before any
        // byte is read.
        Assert.Throws<IOException>(() => new ResponseFile(path));

        Assert.Equal("old", File.ReadAllText(path));
    }
}
