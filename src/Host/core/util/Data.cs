using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Core.Util;

/// <summary>Gzip (RFC 1952) and zlib (RFC 1950) compression of byte arrays.</summary>
/// <remarks>
/// Failures (corrupt or truncated input, a missing array) are raised to the caller. The inflaters of
/// System.IO.Compression stop quietly at the end of a truncated stream, so every inflated result is
/// checked against the trailer of its stream.
/// </remarks>
public static class Data
{
    const int GzipReadChunk = 4096;
    const int ZlibChunk = 1024;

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
    public static bool DecompressGZib(byte[] inData, out byte[] outData)
    {
        ArgumentNullException.ThrowIfNull(inData);
        if (inData.Length == 0 || (inData.Length == 1 && inData[0] == 0x1F))
            throw new InvalidDataException("Gzip input is too short to tell whether it is compressed.");
        if (inData[0] != 0x1F || inData[1] != 0x8B)
        {
            outData = inData;
            return true;
        }

        using var gzip = new GZipStream(new MemoryStream(inData, writable: false), CompressionMode.Decompress);
        var inflated = ReadToEnd(gzip, GzipReadChunk);
        if (!MatchesGzipTrailer(inData, inflated))
            throw new InvalidDataException("Gzip stream is truncated: its trailer does not match the inflated data.");
        outData = inflated;
        return true;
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
        if (inData.Length < 6 || BinaryPrimitives.ReadUInt32BigEndian(inData.AsSpan(^4)) != Adler32(inflated))
            throw new InvalidDataException("Zlib stream is truncated: its trailer does not match the inflated data.");
        outData = inflated;
        return true;
    }

    static byte[] ReadToEnd(Stream source, int chunkSize)
    {
        using var output = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(chunkSize);
        try
        {
            int read;
            while ((read = source.Read(chunk, 0, chunkSize)) > 0)
                output.Write(chunk, 0, read);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return output.ToArray();
    }

    // A member's trailer holds the CRC-32 and the length (mod 2^32) of its content; the inflater itself
    // checks both when it reaches them, which a truncated stream never lets it do. A stream of one
    // member is whole when its stored length matches. Otherwise truncation has cut into the last member,
    // so the last trailer must match the tail of the output.
    static bool MatchesGzipTrailer(byte[] gzip, byte[] inflated)
    {
        if (gzip.Length < 18)
            return false;
        var trailer = gzip.AsSpan(^8);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        if (size == (uint)inflated.Length)
            return true;
        if (size > inflated.Length)
            return false;
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        return Crc32.ComputeChecksum(inflated.AsSpan(inflated.Length - (int)size)) == crc;
    }

    static uint Adler32(ReadOnlySpan<byte> bytes)
    {
        const uint Modulus = 65521;
        uint a = 1, b = 0;
        while (!bytes.IsEmpty)
        {
            // 5552 bytes is the longest run whose sums cannot overflow 32 bits.
            var run = bytes[..Math.Min(5552, bytes.Length)];
            foreach (var value in run)
            {
                a += value;
                b += a;
            }
            a %= Modulus;
            b %= Modulus;
            bytes = bytes[run.Length..];
        }
        return (b << 16) | a;
    }
}
