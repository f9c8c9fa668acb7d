/*
 * Builds the raw bytes of a frame, reads its header back, and supplies bodies for tests. A header
 * is eight little-endian bytes: a word with the message id in the top 16 bits, the error id in the
 * next 15 and the compressed flag in bit 0, then the length.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Host.Tests.Net;

/// <summary>One extended-header frame as raw bytes, built and read independently of the code under test.</summary>
sealed record WireFrame(uint MessageId, uint ErrorId, bool Compressed, int Length, byte[] Body)
{
    public static byte[] Bytes(uint messageId, byte[] body, uint errorId = 0, bool compressed = false, int? length = null)
    {
        var bytes = new byte[8 + body.Length];
        // Message 5, error 3, compressed gives 327680 | 6 | 1 = 327687.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (messageId << 16) | (errorId << 1) | (compressed ? 1u : 0u));
        // An explicit length lets a frame declare a size its body does not have.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), length ?? body.Length);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    public static WireFrame ParseHeader(byte[] header)
    {
        var word = BinaryPrimitives.ReadUInt32LittleEndian(header);
        var length = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(4));
        return new WireFrame(word >> 16, (word >> 1) & 0x7FFF, (word & 1) == 1, length, []);
    }

    public static byte[] Gzip(byte[] body)
    {
        var output = new MemoryStream();
        // Disposing writes the gzip trailer, so it must precede ToArray.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(body);
        return output.ToArray();
    }

    public static byte[] Gunzip(byte[] body)
    {
        using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
        var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The cast wraps: index 36 gives 255, index 37 gives 6.
    /// </summary>
    public static byte[] Pattern(int length) => [.. Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3))];
}
