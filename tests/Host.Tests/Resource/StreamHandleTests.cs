/*
 * Checks StreamHandle's reads and writes over in-memory streams, native memory and a file opened
 * only for writing. Over wraps literal bytes for the read tests, while the write tests keep the
 * stream themselves so they can rewind it or inspect its bytes. Reads return the number of bytes
 * they obtained and fill a ref argument. Using a stream in a direction it does not support logs an
 * error and leaves the caller's values alone.
 */
using System.Runtime.InteropServices;
using System.Text;
using Core.Resource;
using Engine.Diagnostics;

namespace Host.Tests.Resource;

public class StreamHandleTests
{
    static StreamHandle Over(params byte[] bytes) => new(new MemoryStream(bytes));

    [Fact]
    public void FixedWidthValuesAreLittleEndian()
    {
        // The bytes follow the order of the reads below: bool 02, short FE FF, int 78 56 34 12,
        // uint of four FF, float 00 00 C0 3F, byte 07. Any nonzero byte counts as true, FFFE is -2
        // as a short, and 3FC00000 is 1.5 as a float.
        var handle = Over(0x02, 0xFE, 0xFF, 0x78, 0x56, 0x34, 0x12, 0xFF, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0xC0, 0x3F, 0x07);
        bool flag = false;
        short word = 0;
        int integer = 0;
        uint unsigned = 0;
        float real = 0;
        byte small = 0;

        Assert.Equal(1, handle.Read(ref flag));
        Assert.Equal(2, handle.Read(ref word));
        Assert.Equal(4, handle.Read(ref integer));
        Assert.Equal(4, handle.Read(ref unsigned));
        Assert.Equal(4, handle.Read(ref real));
        Assert.Equal(1, handle.Read(ref small));

        Assert.True(flag);
        Assert.Equal(-2, word);
        Assert.Equal(0x12345678, integer);
        Assert.Equal(uint.MaxValue, unsigned);
        Assert.Equal(1.5f, real);
        Assert.Equal(7, small);
    }

    [Fact]
    public void ShortReadKeepsMissingBytesZeroAndEmptyReadKeepsTheValue()
    {
        var handle = Over(0x34, 0x12);
        // Starting from -1, with all bits set, shows that the two missing bytes become zero. If
        // the old upper bytes were kept, the result would be FFFF1234 and not 1234.
        var value = -1;

        Assert.Equal(2, handle.Read(ref value));
        Assert.Equal(0x1234, value);

        // At the end of the stream nothing is assigned, so a caller must look at the returned 0 to
        // know that the value is an old one.
        Assert.Equal(0, handle.Read(ref value));
        Assert.Equal(0x1234, value);
    }

    [Fact]
    public void TextReadStopsAtLineFeedOrEnd()
    {
        var handle = Over("ab\ncd"u8.ToArray());
        var text = "unchanged";

        // The line feed is consumed but is neither counted nor part of the text: "ab" returns 2,
        // and the next read starts at "c".
        Assert.Equal(2, handle.Read(ref text));
        Assert.Equal("ab", text);
        Assert.Equal(2, handle.Read(ref text));
        Assert.Equal("cd", text);
        Assert.Equal(0, handle.Read(ref text));
        Assert.Equal("cd", text);
    }

    /// <summary>
    /// Values carry no type or name in the stream, so they must be read in the order they were
    /// written. Text goes out as UTF-8 but comes back as one character per byte: "é" is written as
    /// C3 A9 and read as two characters. The two texts read back separately, so a written text ends
    /// with the line feed that the reader stops at.
    /// </summary>
    [Fact]
    public void WrittenValuesReadBackAndNonAsciiTextComesBackAsBytes()
    {
        var stream = new MemoryStream();
        var handle = new StreamHandle(stream);
        handle.Write(true);
        handle.Write(-5);
        handle.Write(0.25f);
        handle.Write("é");
        handle.Write("ok");
        // Writing leaves the position at the end, so without this rewind the reads would find
        // nothing.
        stream.Position = 0;

        bool flag = false;
        int integer = 0;
        float real = 0;
        string text = "";
        handle.Read(ref flag);
        handle.Read(ref integer);
        handle.Read(ref real);

        Assert.True(flag);
        Assert.Equal(-5, integer);
        Assert.Equal(0.25f, real);
        Assert.Equal(2, handle.Read(ref text));
        Assert.Equal("\u00C3\u00A9", text);
        Assert.Equal(2, handle.Read(ref text));
        Assert.Equal("ok", text);
        // Equal values show that the reads consumed every byte, including what ends the last text.
        Assert.Equal(stream.Length, handle.position);
    }

    [Fact]
    public void NativeMemoryIsCopiedToTheStream()
    {
        var stream = new MemoryStream();
        var memory = Marshal.AllocHGlobal(3);
        try
        {
            Marshal.Copy(new byte[] { 1, 2, 3 }, 0, memory, 3);
            new StreamHandle(stream).Write(memory, 3);
        }
        finally
        {
            // The garbage collector does not manage this block, so it is freed even if the copy
            // throws.
            Marshal.FreeHGlobal(memory);
        }
        Assert.Equal([1, 2, 3], stream.ToArray());
    }

    [Fact]
    public void ByteArrayReadFillsAsFarAsTheStreamGoes()
    {
        var handle = Over(1, 2, 3);
        // Two bytes longer than the stream, so the unfilled tail must keep its zeros and the
        // result is 3, not 5.
        var buffer = new byte[5];

        Assert.Equal(3, handle.Read(buffer));
        Assert.Equal([1, 2, 3, 0, 0], buffer);
    }

    [Fact]
    public void LinesGoThroughTheTextReaderAndTheBufferedWriter()
    {
        var stream = new MemoryStream();
        var handle = new StreamHandle(stream);

        handle.WriteLine("第一行");
        // The text is still in the writer's buffer at this point and reaches the stream only on
        // Flush. Reading back without flushing would find an empty stream.
        Assert.Equal(0, stream.Length);
        handle.streamWriter!.Flush();

        stream.Position = 0;
        handle.ReadLine(out var line);
        Assert.Equal("第一行", line);
    }

    [Fact]
    public void UnreadableStreamIsLoggedAndReadsNothing()
    {
        using var log = new MemoryLogSink();
        var path = Path.GetTempFileName();
        try
        {
            // Open needs an existing file, which GetTempFileName has created. The stream is
            // disposed on leaving the try block, before the finally block deletes the file.
            using var writeOnly = new FileStream(path, FileMode.Open, FileAccess.Write);
            var handle = new StreamHandle(writeOnly);
            var value = 9;
            var text = "kept";

            Assert.Equal(0, handle.Read(ref value));
            Assert.Equal(0, handle.Read(ref text));
            Assert.Equal(0, handle.Read(new byte[4]));
            handle.ReadLine(out var line);

            Assert.Equal(9, value);
            Assert.Equal("kept", text);
            Assert.Null(line);
            Assert.Null(handle.streamReader);
            // One error for each of the four attempts: the int, the text, the byte array and the
            // line.
            Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "[StreamHandle Read] error: stream can not be read"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void UnwritableStreamIsLoggedAndLeftAlone()
    {
        using var log = new MemoryLogSink();
        var stream = new MemoryStream([1, 2], writable: false);
        var handle = new StreamHandle(stream);

        handle.Write(1);
        handle.Write("x");
        handle.WriteLine("y");

        Assert.Null(handle.streamWriter);
        // ToArray also works on a read-only MemoryStream, so the original two bytes can be
        // compared directly.
        Assert.Equal([1, 2], stream.ToArray());
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "[StreamHandle Read] error: stream can not be write"));
    }

    [Fact]
    public void CopyStreamCopiesEverythingInBlocks()
    {
        // 1300 is no multiple of a block size such as 512 or 1024. With blocks like those the last
        // one is only partly filled, and copying it whole would add stale bytes that the
        // comparison catches.
        var bytes = Encoding.ASCII.GetBytes(new string('z', 1300));
        var output = new MemoryStream();

        StreamHandle.CopyStream(new MemoryStream(bytes), output);

        Assert.Equal(bytes, output.ToArray());
    }
}
