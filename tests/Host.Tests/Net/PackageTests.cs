/*
 * Pins the wire format of messages: the twelve-byte basic header, the eight-byte extended one, the
 * factories that cut a message out of a receive buffer, and the gzip step in encode and decode.
 * The WireFrame helper builds the incoming frames and takes the outgoing ones apart, so most cases
 * compare the classes with bytes made elsewhere.
 */
using Core.Net;

namespace Host.Tests.Net;

public class PackageTests
{
    [Fact]
    public void ExtendedHeaderPacksIdErrorAndFlagIntoOneLittleEndianWord()
    {
        var p = new PackageEx { MessageID = 0x1234, ErrorID = 5 };

        // Read as a little-endian word this is 0x1234000A: the id in the upper 16 bits, error 5
        // shifted left by one (0x0A), and the compression flag in bit 0. The last four bytes are
        // the body length.
        Assert.Equal(new byte[] { 0x0A, 0x00, 0x34, 0x12, 0, 0, 0, 0 }, p.GetBytes());

        var header = new PackageHeaderEx();
        // The low half is 0x800B: bit 0 gives flag 1, and 0x800B >> 1 gives error 0x4005, so the
        // error takes all 15 bits between flag and id.
        Assert.True(header.Unserial([0x0B, 0x80, 0x34, 0x12, 3, 0, 0, 0], 0));
        Assert.Equal((0x1234u, 0x4005u, 1u, 3), (header.MessageId, header.ErrorId, header.GetCompressType(), header.Length));
    }

    [Fact]
    public void BasicHeaderIsTwelveBytesAndRoundTrips()
    {
        var p = new Package { Header = new PackageHeader(), MessageID = 7, ErrorID = 9, Data = [1, 2, 3] };
        var bytes = p.GetBytes()!;

        Assert.Equal(new byte[] { 7, 0, 0, 0, 9, 0, 0, 0, 3, 0, 0, 0, 1, 2, 3 }, bytes);
        var framed = new PackageFactory().CreatePackage(bytes, 0, bytes.Length)!;
        // AllSize counts the header too: 12 + 3 = 15.
        Assert.Equal((7u, 9u, 15), (framed.MessageID, framed.ErrorID, framed.AllSize));
        Assert.Equal([1, 2, 3], framed.Data);
    }

    [Fact]
    public void HeadersRefuseBuffersTheyDoNotFit()
    {
        var header = new PackageHeaderEx { MessageId = 1 };
        var buffer = new byte[10];

        Assert.False(header.Serial(new byte[7], 0));
        // Offset 3 leaves 7 of the 10 bytes, one too few for the header. The buffer must stay all
        // zero, so the size check has to come before the first write.
        Assert.False(header.Serial(buffer, 3));
        Assert.Equal(new byte[10], buffer);
        Assert.False(new PackageHeader().Unserial(new byte[11], 0));
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8 + 49, false)]
    [InlineData(8 + 50, true)]
    [InlineData(8 + 50 + 3, true)]
    public void FramingNeedsTheWholeMessage(int available, bool framed)
    {
        // The array is larger than the 58-byte frame, so the available count alone decides whether
        // the message is complete. With 57 it is one byte short; with 61 the three extra bytes are
        // left for the next message and AllSize stays 58.
        var buffer = new byte[100];
        WireFrame.Bytes(9, WireFrame.Pattern(50)).CopyTo(buffer, 0);

        var p = new PackageFactoryEx().CreatePackage(buffer, 0, available);

        Assert.Equal(framed, p != null);
        if (p != null)
        {
            Assert.Equal(58, p.AllSize);
            Assert.Equal(WireFrame.Pattern(50), p.Data);
        }
    }

    [Fact]
    public void FramingAnEmptyBodyAndReadingPastTheArray()
    {
        var bytes = WireFrame.Bytes(3, []);
        var factory = new PackageFactoryEx();

        var p = factory.CreatePackage(bytes, 0, 8)!;
        Assert.IsType<PackageEx>(p);
        Assert.Equal((3u, 8), (p.MessageID, p.AllSize));
        Assert.Empty(p.Data!);
        // From offset 1 the array holds only 7 bytes although 8 are claimed. This and the negative
        // offset give null, as an incomplete message does, and not an exception.
        Assert.Null(factory.CreatePackage(bytes, 1, 8));
        Assert.Null(factory.CreatePackage(bytes, -1, 4));
    }

    [Fact]
    public void FramingANegativeLengthFailsWithAClearError()
    {
        // A negative length can never become complete by waiting for more data, so it raises an
        // error where a short buffer returns null.
        var bytes = WireFrame.Bytes(3, [], length: -1);

        var error = Assert.Throws<InvalidDataException>(() => new PackageFactoryEx().CreatePackage(bytes, 0, 8));
        Assert.Contains("negative", error.Message);
    }

    [Fact]
    public void MessageWithoutBodySerializesToItsHeaderAndWithoutHeaderToNull()
    {
        Assert.Equal(8, new PackageEx { MessageID = 4 }.GetBytes()!.Length);
        Assert.Null(new Package().GetBytes());
        // Without a header the body does not count towards the size either.
        Assert.Equal(0, new Package { Data = [1] }.AllSize);
    }

    [Fact]
    public void WritingAnIdIntoAHeaderlessMessageGivesItABasicHeader()
    {
        var p = new Package { Data = [1, 2] };
        // The setter creates the missing header and fills its length from the body already
        // present, hence 12 + 2 = 14 below.
        p.MessageID = 6;

        Assert.IsType<PackageHeader>(p.Header);
        Assert.Equal(2, p.Header!.Length);
        Assert.Equal(14, p.AllSize);
    }

    /// <summary>
    /// The limit is exclusive: 100 bytes go out plain, 101 are compressed.
    /// </summary>
    [Theory]
    [InlineData(100, 0u)]
    [InlineData(101, 1u)]
    public void BodiesAbove100BytesAreGzippedOnce(int size, uint flag)
    {
        var body = WireFrame.Pattern(size);
        var p = new PackageEx { MessageID = 1, Data = body };

        Assert.True(p.encode());
        var once = p.GetBytes()!;
        // A second encode must leave the bytes alone, because a receiver inflates only once and
        // would be left with gzip data.
        Assert.True(p.encode());

        Assert.Equal(once, p.GetBytes());
        var header = WireFrame.ParseHeader(once);
        Assert.Equal(flag == 1, header.Compressed);
        Assert.Equal(once.Length - 8, header.Length);
        Assert.Equal(body, flag == 1 ? WireFrame.Gunzip(once[8..]) : once[8..]);
        // The source length keeps the size before compression and stays 0 for a plain body.
        Assert.Equal(flag == 1 ? (uint)size : 0u, p.Header!.GetSourceLength());
    }

    [Fact]
    public void DecodeInflatesAFlaggedBodyOnce()
    {
        var body = WireFrame.Pattern(300);
        var wire = WireFrame.Bytes(8, WireFrame.Gzip(body), compressed: true);
        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;

        Assert.True(p.decode());
        Assert.Equal(body, p.Data);
        // Inflating also rewrites the header length to the new body size; a further decode then
        // reports false.
        Assert.Equal(300, p.Header!.Length);
        Assert.False(p.decode());
    }

    [Fact]
    public void DecodePassesAFlaggedBodyWithoutGzipMagicThrough()
    {
        var wire = WireFrame.Bytes(8, [1, 2, 3], compressed: true);
        var p = new PackageFactoryEx().CreatePackage(wire, 0, wire.Length)!;

        // The flag alone does not trigger inflation: a body that lacks the gzip signature is kept
        // as it is and still counts as decoded.
        Assert.True(p.decode());
        Assert.Equal([1, 2, 3], p.Data);
    }
}
