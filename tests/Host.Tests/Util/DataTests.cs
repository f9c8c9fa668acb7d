/*
 * Tests gzip and zlib compression in both directions against the system's gzip and Python's zlib,
 * so that a mistake shared by compressor and decompressor cannot cancel itself out. Sample builds
 * repeatable input for the size-driven tests and for several of the others. The remaining tests
 * cover joined members, plain input, trailing bytes, damaged data, null arrays and state that
 * could leak from one call into the next. Both gzip and Python must be runnable on the machine.
 */
using System.Text;
using Core.Util;
using Host.Tests.Support;

namespace Host.Tests.Util;

public class DataTests
{
    /// <summary>
    /// Both scripts use the binary buffers of stdin and stdout, because Python's text streams would
    /// decode the bytes and alter them.
    /// </summary>
    const string ZlibCompress = "import sys, zlib; sys.stdout.buffer.write(zlib.compress(sys.stdin.buffer.read()))";
    const string ZlibDecompress = "import sys, zlib; sys.stdout.buffer.write(zlib.decompress(sys.stdin.buffer.read()))";

    /// <summary>
    /// Covers empty and one-byte input, both sides of 1024, and a size above 65,535, the most that
    /// one stored deflate block can hold.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 0, 1, 100, 1023, 1024, 1025, 4096, 70_000 };

    static byte[] Sample(int size)
    {
        // Seeding with the size makes the noise repeatable: the same size gives the same bytes on
        // each call.
        var random = new System.Random(size);
        var bytes = new byte[size];
        // Half repetitive text, half noise, so both deflate paths are exercised.
        for (var i = 0; i < size; i++)
            bytes[i] = i % 2 == 0 ? (byte)('a' + i % 7) : (byte)random.Next(256);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void GzipRoundTripsAndInteroperatesWithSystemGzip(int size)
    {
        var input = Sample(size);

        Assert.True(Data.CompressGZib(input, out var ours));
        Assert.Equal([0x1F, 0x8B], ours[..2]);
        Assert.Equal(input, ExternalTool.Run("gzip", ours, "-d", "-c"));

        Assert.True(Data.DecompressGZib(ours, out var back));
        Assert.Equal(input, back);

        var theirs = ExternalTool.Run("gzip", input, "-c");
        Assert.True(Data.DecompressGZib(theirs, out var inflated));
        Assert.Equal(input, inflated);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void ZlibRoundTripsAndInteroperatesWithPythonZlib(int size)
    {
        var input = Sample(size);

        Assert.True(Data.CompressZlib(input, out var ours));
        // 0x78 is the zlib header byte for deflate with a 32 KB window.
        Assert.Equal(0x78, ours[0]);
        Assert.Equal(input, ExternalTool.Python(ZlibDecompress, ours));

        // The last argument is 0 here and the true size below; the output must be complete either
        // way.
        Assert.True(Data.DecompressZlib(ours, out var back, 0));
        Assert.Equal(input, back);

        var theirs = ExternalTool.Python(ZlibCompress, input);
        Assert.True(Data.DecompressZlib(theirs, out var inflated, (uint)size));
        Assert.Equal(input, inflated);
    }

    [Fact]
    public void DecompressGZibReadsConcatenatedMembers()
    {
        var first = ExternalTool.Run("gzip", "first "u8.ToArray(), "-c");
        var second = ExternalTool.Run("gzip", "second"u8.ToArray(), "-c");

        // The gzip format allows several members in a row, and their contents are joined in order.
        // Stopping after the first member would give only "first ".
        Assert.True(Data.DecompressGZib([.. first, .. second], out var output));
        Assert.Equal("first second"u8.ToArray(), output);
    }

    /// <summary>
    /// Input that does not start with 1F 8B counts as uncompressed: the call succeeds and returns
    /// the same array, not a copy, so input and output share storage. The second case shows that 1F
    /// followed by another byte is not enough. An empty array or a lone 1F raises instead, as the
    /// rows of BadGzip show.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00 })]
    [InlineData(new byte[] { 0x1F, 0x00, 0x01 })]
    [InlineData(new byte[] { (byte)'{', (byte)'}' })]
    public void DecompressGZibHandsBackUncompressedInputItself(byte[] input)
    {
        Assert.True(Data.DecompressGZib(input, out var output));
        Assert.Same(input, output);
    }

    public static TheoryData<string, int> TrailingBytes => new()
    {
        { "zeros", 1 },
        { "zeros", 4096 },
        { "text", 1 },
        { "text", 300 },
    };

    /// <summary>
    /// Repeats the eight-letter word once more than count / 8, so there is enough text to cut: 300
    /// gives 38 repeats, 304 bytes, cut to 300.
    /// </summary>
    static byte[] Trailing(string kind, int count) =>
        kind == "zeros" ? new byte[count] : Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("padding!", count / 8 + 1)))[..count];

    [Theory]
    [MemberData(nameof(TrailingBytes))]
    public void BytesAfterACompleteStreamAreIgnoredAsGzipAndZlibDo(string kind, int count)
    {
        var input = Sample(70_000);
        var gzip = ExternalTool.Run("gzip", input, "-c");
        var twoMembers = ExternalTool.Run("gzip", "first "u8.ToArray(), "-c").Concat(ExternalTool.Run("gzip", "second"u8.ToArray(), "-c")).ToArray();
        Data.CompressZlib(input, out var zlib);
        var extra = Trailing(kind, count);

        // The system's gzip reads padding of zeros silently and other bytes with a warning.
        if (kind == "zeros")
            Assert.Equal(input, ExternalTool.Run("gzip", [.. gzip, .. extra], "-d", "-c"));
        Assert.True(Data.DecompressGZib([.. gzip, .. extra], out var fromGzip));
        Assert.Equal(input, fromGzip);
        Assert.True(Data.DecompressGZib([.. twoMembers, .. extra], out var fromMembers));
        Assert.Equal("first second"u8.ToArray(), fromMembers);
        // A decompressobj stops at the end of the stream and sets the rest aside, so the reference
        // reads past no more than our code does.
        Assert.Equal(input, ExternalTool.Python(ZlibDecompress.Replace("zlib.decompress(", "zlib.decompressobj().decompress("), [.. zlib, .. extra]));
        Assert.True(Data.DecompressZlib([.. zlib, .. extra], out var fromZlib, 0));
        Assert.Equal(input, fromZlib);
    }

    /// <summary>
    /// Each row must raise: input that ends too early, in the header, the data or the trailer, also
    /// in a second member after a good one, and input with a flipped byte.
    /// </summary>
    public static TheoryData<byte[]> BadGzip()
    {
        Data.CompressGZib(Encoding.ASCII.GetBytes(new string('x', 500)), out var good);
        var corrupt = (byte[])good.Clone();
        // A plain gzip header has 10 bytes, so byte 12 lies in the compressed data.
        corrupt[12] ^= 0xFF;
        byte[] secondMemberCut = [.. good, .. good[..(good.Length - 5)]];
        byte[] secondHeaderCut = [.. good, 0x1F, 0x8B, 0x08, 0x00];
        // The zeros fill the place of the missing trailer bytes, so a length check alone would not
        // notice the cut. The trailer ends with the size, 500 or F4 01 00 00; with its last three
        // bytes zeroed it reads 244 and no longer matches.
        byte[] cutThenZeros = [.. good[..^3], .. new byte[16]];
        byte[] cutInData = [.. good[..(good.Length / 2)], .. new byte[16]];
        return new() { Array.Empty<byte>(), new byte[] { 0x1F }, good[..(good.Length / 2)], good[..^1], secondMemberCut, secondHeaderCut, cutThenZeros, cutInData, corrupt, new byte[] { 0x1F, 0x8B, 0x08 } };
    }

    [Theory]
    [MemberData(nameof(BadGzip))]
    public void DecompressGZibRaisesOnEmptyTruncatedOrCorruptInput(byte[] input) =>
        Assert.ThrowsAny<Exception>(() => Data.DecompressGZib(input, out _));

    [Fact]
    public void GzipInputsInARowAreEachInflatedAsIfAlone()
    {
        // One thread keeps one inflater across calls: no input may leave state behind for the next.
        // The last one outgrows the first output buffer.
        byte[][] contents = [.. Enumerable.Range(0, 4).Select(i => Sample(300 + 1500 * i)), Sample(2_500_000)];
        var members = contents.Select(c => { Data.CompressGZib(c, out var g); return g; }).ToArray();
        byte[][] bad = [.. ((IEnumerable<object[]>)BadGzip()).Select(row => (byte[])row[0])];
        byte[] padded = [.. members[1], 0, 0, 0];
        byte[] twoMembers = [.. members[2], .. members[3]];

        // The second round meets whatever the first one left behind, including the state after the
        // refused size, the padded input and the two joined members.
        for (var round = 0; round < 2; round++)
        {
            foreach (var input in bad)
            {
                Assert.ThrowsAny<Exception>(() => Data.DecompressGZib(input, out _));
                // After each failure the good members, from 300 bytes to 2.5 MB, must still
                // inflate in full.
                for (var i = 0; i < members.Length; i++)
                {
                    Assert.True(Data.DecompressGZib(members[i], out var output));
                    Assert.Equal(contents[i], output);
                }
            }
            // The third argument caps the output size: this member holds 4800 bytes, so a cap of
            // 4799 raises.
            Assert.Throws<InvalidDataException>(() => Data.DecompressGZib(members[3], out _, contents[3].Length - 1));
            Assert.True(Data.DecompressGZib(padded, out var fromPadded));
            Assert.Equal(contents[1], fromPadded);
            Assert.True(Data.DecompressGZib(twoMembers, out var fromTwo));
            Assert.Equal([.. contents[2], .. contents[3]], fromTwo);
            Assert.True(Data.DecompressGZib(members[0], out var after));
            Assert.Equal(contents[0], after);
        }
    }

    /// <summary>
    /// Unlike gzip, zlib input without a valid header is not handed back as plain data, so 12 34 56
    /// raises.
    /// </summary>
    public static TheoryData<byte[]> BadZlib()
    {
        Data.CompressZlib(Encoding.ASCII.GetBytes(new string('y', 500)), out var good);
        var corrupt = (byte[])good.Clone();
        corrupt[4] ^= 0xFF;
        // The stream ends with a four-byte Adler-32 checksum, high byte first. For 500 times 'y'
        // its last two bytes are EC 55, so the zeros that take their place cannot match.
        byte[] cutThenZeros = [.. good[..^2], .. new byte[16]];
        return new() { Array.Empty<byte>(), new byte[] { 0x12, 0x34, 0x56 }, good[..(good.Length / 2)], good[..^1], cutThenZeros, corrupt };
    }

    [Theory]
    [MemberData(nameof(BadZlib))]
    public void DecompressZlibRaisesOnTruncatedOrCorruptInput(byte[] input) =>
        Assert.ThrowsAny<Exception>(() => Data.DecompressZlib(input, out _, 0));

    [Fact]
    public void MissingArraysAreRaised()
    {
        Assert.Throws<ArgumentNullException>(() => Data.CompressGZib(null!, out _));
        Assert.Throws<ArgumentNullException>(() => Data.DecompressGZib(null!, out _));
        Assert.Throws<ArgumentNullException>(() => Data.CompressZlib(null!, out _));
        Assert.Throws<ArgumentNullException>(() => Data.DecompressZlib(null!, out _, 0));
    }
}
