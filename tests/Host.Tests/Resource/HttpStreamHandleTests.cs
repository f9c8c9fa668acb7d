/*
 * Builds byte streams by hand and checks how HttpStreamHandle decodes them. WriteText and
 * WriteRecord define the layout the tests expect, and Bytes collects what they write into an array
 * that goes under a handle as a MemoryStream. The tests go from a single text, through whole
 * record lists, to a record that ends too early.
 */
using System.Text;
using XHttp;

namespace Host.Tests.Resource;

public class HttpStreamHandleTests
{
    static byte[] Bytes(Action<BinaryWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
            write(writer);
        return stream.ToArray();
    }

    /// <summary>
    /// The prefix is a 16-bit count of UTF-8 bytes, not of characters, so the text has to be
    /// encoded before its length is written.
    /// </summary>
    static void WriteText(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        writer.Write((short)bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>
    /// The order of the writes is the record format: crc, devid, path, fileSize, opType, opId.
    /// RecordsReadInOrder repeats the fixed values 7, 1024, 2 and 99, so change both together.
    /// </summary>
    static void WriteRecord(BinaryWriter writer, int crc, string path)
    {
        writer.Write(crc);
        writer.Write(7);
        WriteText(writer, path);
        writer.Write(1024);
        writer.Write(2);
        writer.Write(99);
    }

    [Fact]
    public void TextIsLengthPrefixedUtf8()
    {
        var handle = new HttpStreamHandle(new MemoryStream(Bytes(w => { WriteText(w, "地图/a"); WriteText(w, ""); })));
        var text = "";

        // The return value counts the prefix too: two characters of three bytes, "/" and "a" make
        // 8 bytes, plus 2.
        Assert.Equal(2 + 8, handle.Read(ref text));
        Assert.Equal("地图/a", text);
        // An empty text still consumes its prefix and returns 2, which tells it apart from the 0
        // at the end of the stream.
        Assert.Equal(2, handle.Read(ref text));
        Assert.Equal("", text);
        Assert.Equal(0, handle.Read(ref text));
    }

    [Fact]
    public void NegativeTextLengthIsRaised()
    {
        var handle = new HttpStreamHandle(new MemoryStream(Bytes(w => w.Write((short)-1))));
        var text = "";
        Assert.Throws<InvalidDataException>(() => handle.Read(ref text));
    }

    [Fact]
    public void RecordsReadInOrder()
    {
        var handle = new HttpStreamHandle(new MemoryStream(Bytes(w => { w.Write(2); WriteRecord(w, 11, "a/b.ab"); WriteRecord(w, -3, "c.lu"); })));

        var list = handle.ReadVersionList();

        Assert.Collection(list,
            first =>
            {
                Assert.Equal((11, 7, "a/b.ab", 1024, 2, 99), (first.crc, first.devid, first.path, first.fileSize, first.opType, first.opId));
            },
            second => Assert.Equal((-3, "c.lu"), (second.crc, second.path)));
    }

    public static TheoryData<byte[], int> Lists => new()
    {
        { Bytes(w => { w.Write(3); WriteRecord(w, 1, "only"); }), 1 },
        { Bytes(w => { w.Write(0); WriteRecord(w, 1, "ignored"); }), 0 },
        { Bytes(w => { w.Write(-4); WriteRecord(w, 1, "ignored"); }), 0 },
        { Bytes(w => { w.Write(1); WriteRecord(w, 1, "more than counted"); WriteRecord(w, 2, "x"); }), 1 },
        { Bytes(w => { w.Write(2); WriteRecord(w, 1, "whole"); w.Write(5); w.Write(6); }), 1 },
        { Array.Empty<byte>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListStopsAtItsCountOrTheEndOfTheStream(byte[] bytes, int expected) =>
        Assert.Equal(expected, new HttpStreamHandle(new MemoryStream(bytes)).ReadVersionList().Count);

    [Fact]
    public void RecordCutShortIsNull()
    {
        var whole = Bytes(w => WriteRecord(w, 1, "cut"));
        // Dropping the last four bytes removes just opId, so even a record lacking only its final
        // field comes back as null.
        Assert.Null(new HttpStreamHandle(new MemoryStream(whole[..^4])).ReadVersionData());
        Assert.NotNull(new HttpStreamHandle(new MemoryStream(whole)).ReadVersionData());
    }
}
