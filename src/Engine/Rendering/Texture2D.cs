using System.ComponentModel;
using StbImageSharp;

namespace Engine;

/// <summary>
/// An image in memory: RGBA pixels, eight bits a channel, top row first as in image files.
/// A window backend uploads it when it is first drawn and again after its <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Texture
{
    byte[] _pixels;

    /// <summary>A texture of <paramref name="width"/> by <paramref name="height"/> transparent black pixels.</summary>
    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Four bytes a pixel in one array: a size whose product overflows would give a wrong, smaller buffer.
        if ((long)width * height * 4 > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is too large.");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    int _width;
    int _height;

    /// <summary>Longest side a decoded image may have, the largest texture phones draw; a larger one is refused before it is decoded.</summary>
    public const int MaxImageSide = 4096;

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>Changes whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, four bytes (red, green, blue, alpha) each, top row first: the backend's to upload.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>Decodes a PNG (or JPEG, BMP, TGA) image.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image of a supported kind, or it is larger than <see cref="MaxImageSide"/>.</exception>
    public static Texture2D FromImageBytes(byte[] data)
    {
        var (width, height, pixels) = Decode(data);
        var texture = new Texture2D(width, height);
        texture._pixels = pixels;
        return texture;
    }

    /// <summary>Replaces the contents with a decoded image; false, and the texture unchanged, for bytes that are not one or one too large.</summary>
    public bool LoadImage(byte[] data)
    {
        try
        {
            (_width, _height, _pixels) = Decode(data);
        }
        catch (InvalidDataException)
        {
            return false;
        }
        Version++;
        return true;
    }

    /// <summary>Replaces every pixel with RGBA bytes, top row first, of the same size.</summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"A {Width}x{Height} texture takes {_pixels.Length} bytes; {rgba.Length} were given.", nameof(rgba));
        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPNG() => PngEncoder.Encode(Width, Height, _pixels);

    /// <summary>The pixel at column <paramref name="x"/> and row <paramref name="y"/> counted from the bottom.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets the pixel at column <paramref name="x"/> and row <paramref name="y"/> counted from the bottom.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = color.ToBytes();
        Version++;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside the {Width}x{Height} texture.");
        return ((Height - 1 - y) * Width + x) * 4;
    }

    static (int Width, int Height, byte[] Pixels) Decode(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageResult image;
        try
        {
            if (ImageInfo.FromStream(new MemoryStream(data, writable: false)) is { } header && Math.Max(header.Width, header.Height) > MaxImageSide)
                throw new InvalidDataException($"The image is {header.Width}x{header.Height} pixels; an image may be at most {MaxImageSide} pixels a side.");
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            throw new InvalidDataException($"The {data.Length} bytes are not a readable image: {e.Message}", e);
        }
        return (image.Width, image.Height, image.Data);
    }
}
