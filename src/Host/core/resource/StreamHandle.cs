using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Diagnostics;

namespace Core.Resource;

/// <summary>
/// Reads and writes little-endian fixed-width values, line-feed texts and raw blocks on one stream.
/// A stream that cannot be read or written is reported in the engine log; reads then return 0.
/// </summary>
public class StreamHandle
{
    const string CannotRead = "[StreamHandle Read] error: stream can not be read";
    const string CannotWrite = "[StreamHandle Read] error: stream can not be write";
    const byte LineFeed = 10;
    const int CopyBlock = 512;

    protected readonly Stream m_stream;
    protected readonly StreamWriter? m_writer;
    protected readonly StreamReader? m_reader;

    public StreamHandle(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        m_stream = stream;
        if (stream.CanWrite)
            m_writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), leaveOpen: true);
        if (stream.CanRead)
            m_reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
    }

    public long position => m_stream.Position;

    public long length => m_stream.Length;

    public Stream stream => m_stream;

    public StreamReader? streamReader => m_reader;

    public StreamWriter? streamWriter => m_writer;

    public virtual int Read(ref bool value) => ReadFixed(ref value, 1, static b => b[0] != 0);

    public virtual int Read(ref byte value) => ReadFixed(ref value, 1, static b => b[0]);

    public virtual int Read(ref short value) => ReadFixed(ref value, 2, BinaryPrimitives.ReadInt16LittleEndian);

    public virtual int Read(ref int value) => ReadFixed(ref value, 4, BinaryPrimitives.ReadInt32LittleEndian);

    public virtual int Read(ref uint value) => ReadFixed(ref value, 4, BinaryPrimitives.ReadUInt32LittleEndian);

    public virtual int Read(ref float value) => ReadFixed(ref value, 4, BinaryPrimitives.ReadSingleLittleEndian);

    /// <summary>
    /// Bytes up to a line feed or the end of the stream, one character per byte (codes 0–255).
    /// Returns the number of characters; 0, with the value unchanged, when the stream was at its end.
    /// </summary>
    public virtual int Read(ref string value)
    {
        if (!CanRead())
            return 0;

        var text = new StringBuilder();
        var any = false;
        int next;
        while ((next = m_stream.ReadByte()) >= 0)
        {
            any = true;
            if (next == LineFeed)
                break;
            text.Append((char)next);
        }
        if (!any)
            return 0;
        value = text.ToString();
        return value.Length;
    }

    /// <summary>Fills <paramref name="buffer"/> as far as the stream allows; returns the count read.</summary>
    public virtual int Read(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return CanRead() ? m_stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false) : 0;
    }

    public virtual void Write(bool value) => WriteBytes([value ? (byte)1 : (byte)0]);

    public virtual void Write(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        WriteBytes(bytes);
    }

    public virtual void Write(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        WriteBytes(bytes);
    }

    /// <summary>The UTF-8 bytes of the text followed by one line feed.</summary>
    public virtual void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        bytes[^1] = LineFeed;
        WriteBytes(bytes);
    }

    /// <summary>Copies <paramref name="size"/> bytes of native memory at <paramref name="ptr"/> to the stream.</summary>
    public virtual void Write(IntPtr ptr, int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        if (!CanWrite())
            return;
        var bytes = new byte[size];
        Marshal.Copy(ptr, bytes, 0, size);
        m_stream.Write(bytes);
    }

    /// <summary>One line through the text reader; null when the stream has no reader.</summary>
    public void ReadLine(out string? value)
    {
        CanRead();
        value = m_reader?.ReadLine();
    }

    /// <summary>The text and a line end through the buffered writer; they reach the stream when <see cref="streamWriter"/> is flushed.</summary>
    public void WriteLine(string value)
    {
        if (CanWrite())
            m_writer?.WriteLine(value);
    }

    public static void CopyStream(Stream input, Stream output)
    {
        var block = new byte[CopyBlock];
        int read;
        while ((read = input.Read(block, 0, block.Length)) > 0)
            output.Write(block, 0, read);
        output.Flush();
    }

    /// <summary>A new, empty memory stream; nothing is read.</summary>
    public MemoryStream UnCompressStream() => new();

    public void Flush() => m_stream.Flush();

    public void Close() => m_stream.Close();

    bool CanRead()
    {
        if (m_stream.CanRead)
            return true;
        EngineLog.Error(CannotRead);
        return false;
    }

    bool CanWrite()
    {
        if (m_stream.CanWrite)
            return true;
        EngineLog.Error(CannotWrite);
        return false;
    }

    int ReadFixed<T>(ref T value, int width, Func<ReadOnlySpan<byte>, T> decode)
    {
        if (!CanRead())
            return 0;
        Span<byte> bytes = stackalloc byte[width];
        bytes.Clear();
        var read = m_stream.ReadAtLeast(bytes, width, throwOnEndOfStream: false);
        if (read > 0)
            value = decode(bytes);
        return read;
    }

    void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if (CanWrite())
            m_stream.Write(bytes);
    }
}
