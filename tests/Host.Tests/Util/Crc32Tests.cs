/*
 * Checks Crc32 against known checksums, a fixed byte order and the zlib module of a Python
 * interpreter, which has to be available to the test run.
 */
using System.Text;
using Core.Util;
using Host.Tests.Support;

namespace Host.Tests.Util;

public class Crc32Tests
{
    /// <summary>
    /// Null and an empty array both give 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(null, 0u)]
    [InlineData("", 0u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void KnownTextsHaveTheirPublishedChecksums(string? text, uint expected) =>
        Assert.Equal(expected, Crc32.ComputeChecksum(text is null ? null : Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// The checksum 0xCBF43926 is stored with its lowest byte, 0x26, in front.
    /// </summary>
    [Fact]
    public void ChecksumBytesAreLeastSignificantFirst() =>
        Assert.Equal([0x26, 0x39, 0xF4, 0xCB], Crc32.ComputeChecksumBytes("123456789"u8.ToArray()));

    [Fact]
    public void ChecksumMatchesPythonZlibOnBinaryData()
    {
        var bytes = new byte[10_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new System.Random(7).NextBytes(bytes);

        var reference = ExternalTool.Python("import sys, zlib; print(zlib.crc32(sys.stdin.buffer.read()))", bytes);

        Assert.Equal(uint.Parse(Encoding.ASCII.GetString(reference).Trim()), Crc32.ComputeChecksum(bytes));
    }
}
