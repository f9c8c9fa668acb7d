using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Core.Util;

/// <summary>Gzip (RFC 1952) and zlib (RFC 1950) compression of byte arrays.</summary>
/// <remarks>
/// Failures (corrupt or truncated input, a missing array) are raised to the caller. The inflaters of
/// System.IO.Compression check a trailer they reach but stop quietly at the end of a truncated stream.
/// Gzip input that is one member ending with its trailer is told whole by that trailer; any other input
/// is walked to where its streams end: a stream cut short is refused, while bytes after a complete one
/// (padding, say) are ignored, as gzip and zlib themselves do.
/// </remarks>
public static class Data
{
    const int GzipReadChunk = 4096;
    const int ZlibChunk = 1024;
    const int GzipTrailerLength = 8;

    // The deflater writes nothing at all for empty input; these are the complete empty streams.
    static readonly byte[] EmptyGzipMember = [0x1F, 0x8B, 0x08, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];
    static readonly byte[] EmptyZlibStream = [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];

    /// <summary>One complete gzip member holding <paramref name="inData"/> deflated at the default level.</summary>
    public static bool CompressGZib(byte[] inData, out byte[] outData)
    {
        ArgumentNullException.ThrowIfNull(inData);
        if (inData.Length == 0)
        {
            outData = [.. EmptyGzipMember];
            return true;
        }

        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(inData);
        outData = buffer.ToArray();
        return true;
    }

    /// <summary>Inflates a gzip stream; input without the gzip magic is handed back as it is.</summary>
    /// <param name="maxLength">Most bytes to inflate; a stream that inflates to more fails as soon as that shows.</param>
    /// <exception cref="InvalidDataException">The stream is not whole, or inflates to more than <paramref name="maxLength"/> bytes.</exception>
    public static bool DecompressGZib(byte[] inData, out byte[] outData, long maxLength = long.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(inData);
        if (inData.Length == 0 || (inData.Length == 1 && inData[0] == 0x1F))
            throw new InvalidDataException("Gzip input is too short to tell whether it is compressed.");
        if (inData[0] != 0x1F || inData[1] != 0x8B)
        {
            outData = inData;
            return true;
        }

        if (GzipMemberInflater.TryInflate(inData, maxLength) is { } member)
        {
            outData = member;
            return true;
        }

        using var gzip = new GZipStream(new MemoryStream(inData, writable: false), CompressionMode.Decompress);
        var inflated = ReadToEnd(gzip, GzipReadChunk, maxLength);
        if (!GzipMembersAreWhole(inData))
            throw new InvalidDataException("Gzip stream is truncated: it ends inside a member.");
        outData = inflated;
        return true;
    }

    /// <summary>As <see cref="DecompressGZib(byte[], out byte[], long)"/>, for bytes inside a larger buffer; copies them only when they are not one whole member.</summary>
    internal static byte[] DecompressGZib(ArraySegment<byte> inData, long maxLength)
    {
        if (inData.AsSpan() is [0x1F, 0x8B, ..] && GzipMemberInflater.TryInflate(inData, maxLength) is { } member)
            return member;
        DecompressGZib(inData.ToArray(), out var outData, maxLength);
        return outData;
    }

    /// <summary>A zlib stream of <paramref name="inData"/> at the default level (6).</summary>
    public static bool CompressZlib(byte[] inData, out byte[] outData)
    {
        ArgumentNullException.ThrowIfNull(inData);
        if (inData.Length == 0)
        {
            outData = [.. EmptyZlibStream];
            return true;
        }

        using var buffer = new MemoryStream();
        using (var zlib = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var offset = 0; offset < inData.Length; offset += ZlibChunk)
                zlib.Write(inData, offset, Math.Min(ZlibChunk, inData.Length - offset));
        }
        outData = buffer.ToArray();
        return true;
    }

    /// <summary>Inflates a zlib stream. <paramref name="outDataRefLen"/> is accepted for callers that pass a size hint.</summary>
    public static bool DecompressZlib(byte[] inData, out byte[] outData, uint outDataRefLen)
    {
        ArgumentNullException.ThrowIfNull(inData);
        using var zlib = new ZLibStream(new MemoryStream(inData, writable: false), CompressionMode.Decompress);
        var inflated = ReadToEnd(zlib, ZlibChunk);
        if (!ZlibStreamIsWhole(inData))
            throw new InvalidDataException("Zlib stream is truncated: it ends before its trailer.");
        outData = inflated;
        return true;
    }

    static byte[] ReadToEnd(Stream source, int chunkSize, long maxLength = long.MaxValue)
    {
        using var output = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            int read;
            while ((read = source.Read(chunk, 0, chunkSize)) > 0)
            {
                if (output.Length + read > maxLength)
                    throw new InvalidDataException($"The compressed data inflates to more than {maxLength} bytes.");
                output.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return output.ToArray();
    }

    // The inflater reads every member that follows a whole one and starts with the magic bytes; what
    // follows the last member without them is not gzip data and is ignored.
    static bool GzipMembersAreWhole(ReadOnlySpan<byte> gzip)
    {
        do
        {
            int header = GzipHeaderLength(gzip);
            if (header < 0)
                return false;
            int deflate = DeflateExtent.Measure(gzip[header..]);
            if (deflate < 0 || gzip.Length - header - deflate < GzipTrailerLength)
                return false;
            gzip = gzip[(header + deflate + GzipTrailerLength)..];
        } while (gzip is [0x1F, 0x8B, ..]);
        return true;
    }

    /// <summary>The length of the member header at the start of <paramref name="gzip"/> (RFC 1952, 2.3.1); -1 when it is cut short.</summary>
    static int GzipHeaderLength(ReadOnlySpan<byte> gzip)
    {
        const byte HeaderCrc = 0x02, Extra = 0x04, Name = 0x08, Comment = 0x10;
        const int FixedLength = 10;
        if (gzip.Length < FixedLength)
            return -1;
        byte flags = gzip[3];
        int length = FixedLength;
        if ((flags & Extra) != 0)
        {
            if (gzip.Length < length + 2)
                return -1;
            length += 2 + BinaryPrimitives.ReadUInt16LittleEndian(gzip[length..]);
        }
        foreach (byte field in (ReadOnlySpan<byte>)[Name, Comment])
        {
            if ((flags & field) == 0 || length > gzip.Length)
                continue;
            int end = gzip[length..].IndexOf((byte)0);
            if (end < 0)
                return -1;
            length += end + 1;
        }
        if ((flags & HeaderCrc) != 0)
            length += 2;
        return length <= gzip.Length ? length : -1;
    }

    // A zlib stream is a 2-byte header, a 4-byte dictionary id when one is preset, the deflate data
    // and the 4-byte Adler-32 of the content.
    static bool ZlibStreamIsWhole(ReadOnlySpan<byte> zlib)
    {
        const byte PresetDictionary = 0x20;
        if (zlib.Length < 2)
            return false;
        int header = (zlib[1] & PresetDictionary) != 0 ? 6 : 2;
        if (zlib.Length < header)
            return false;
        int deflate = DeflateExtent.Measure(zlib[header..]);
        return deflate >= 0 && zlib.Length - header - deflate >= 4;
    }
}
