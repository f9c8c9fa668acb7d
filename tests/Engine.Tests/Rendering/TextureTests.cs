/*
 * Checks image decoding, size limits and the handling of unreadable bytes in Texture2D. Instead of
 * loading image files, the tests build small PNGs in memory: Png packs the pixels and header,
 * Chunk frames each part and Crc supplies its checksum. A mistake in these helpers would therefore
 * show up as a decoding failure.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PngDecodesWithTheBottomRowAtYZero()
    {
        // Top row red, green; bottom row blue, half-transparent white.
        var png = Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128]);
        var texture = Texture2D.FromImageBytes(png);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // PNG stores the top row first while y = 0 is the bottom row, so the first pixel, red, is
        // found at y = 1.
        Assert.Equal(Color.Red, texture.GetPixel(0, 1));
        Assert.Equal(Color.Green, texture.GetPixel(1, 1));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 0));
        Assert.Equal(128, texture.GetPixel(1, 0).ToBytes().A);
    }

    /// <summary>
    /// At four bytes a pixel, 65536 * 16384 needs 2^32 bytes, which wraps to 0 in 32 bits. 46341
    /// squared is 2147488281, already past int.MaxValue before the bytes are counted.
    /// </summary>
    [Theory]
    [InlineData(65536, 16384)]
    [InlineData(46341, 46341)]
    [InlineData(int.MaxValue, 2)]
    public void ASizeWhoseBufferWouldOverflowIsRefused(int width, int height)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
        Assert.Contains("too large", error.Message);
    }

    [Fact]
    public void BadBytesGiveAClearErrorAndLeaveATextureUnchanged()
    {
        var error = Assert.Throws<InvalidDataException>(() => Texture2D.FromImageBytes([1, 2, 3]));
        Assert.Contains("not a readable image", error.Message);

        var texture = new Texture2D(4, 3);
        int version = texture.Version;
        // LoadImage reports bad data by returning false where FromImageBytes throws. The unchanged
        // version tells users of the texture that there is nothing new to upload.
        Assert.False(texture.LoadImage(Encoding.ASCII.GetBytes("\x89PNG broken")));
        Assert.Equal((4, 3, version), (texture.Width, texture.Height, texture.Version));
        Assert.True(texture.LoadImage(Png(1, 1, [9, 8, 7, 255])));
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.NotEqual(version, texture.Version);
    }

    /// <summary>An uncompressed-filter RGBA PNG.</summary>
    static byte[] Png(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unfiltered.
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before the compressed bytes are read, since that writes the
        // last block and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            raw.WriteTo(z);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The last three header bytes
        // stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        var typeBytes = Encoding.ASCII.GetBytes(type);
        Span<byte> number = stackalloc byte[4];
        // The length counts only the data, not the type or checksum. The same four-byte buffer
        // later holds the checksum, so the length has to be written out first.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typeBytes.Concat(data).ToArray()));
        png.Write(number);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: it starts with all ones, handles the lowest bit first and
    /// inverts the result at the end.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
