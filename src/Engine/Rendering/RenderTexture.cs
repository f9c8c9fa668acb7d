namespace Engine;

/// <summary>
/// A target cameras and passes draw into, with a colour image and, when <see cref="Depth"/> is not 0, a
/// depth buffer of that many bits. The window backend makes its GPU copy on first use and frees it
/// after <see cref="Release"/>. Temporary targets come from a pool and go back to it.
/// </summary>
public sealed class RenderTexture : Texture
{
    readonly int _width;
    readonly int _height;

    /// <summary>A target of <paramref name="width"/> × <paramref name="height"/> pixels with a depth buffer of <paramref name="depth"/> bits (0: none).</summary>
    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depth is not (0 or 16 or 24))
            throw new ArgumentOutOfRangeException(nameof(depth), depth, "A depth buffer has 0, 16 or 24 bits.");
        _width = width;
        _height = height;
        Depth = depth;
        Format = format;
    }

    public override int Width => _width;

    public override int Height => _height;

    /// <summary>The depth buffer's bits; 0 without one.</summary>
    public int Depth { get; }

    /// <summary>The pixel format.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>Whether values are stored as they are (linear) rather than with the sRGB curve.</summary>
    public bool Linear { get; set; } = true;

    /// <summary>Whether smaller copies are made for drawing it small.</summary>
    public bool UseMipMap { get; set; }

    /// <summary>Changes with every <see cref="Release"/>, so a backend knows its GPU copy is stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Frees the GPU copy; the target can still be drawn into, which creates a new one.</summary>
    public void Release() => Generation++;

    /// <summary>Whether the device can make targets of <paramref name="format"/>.</summary>
    public static bool SupportsFormat(RenderTextureFormat format) => GraphicsCapabilities.SupportsRenderTextureFormat(format);

    /// <summary>A target from the pool of the given size, depth and format; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default, FilterMode filter = FilterMode.Bilinear) =>
        RenderTexturePool.Shared.Get(width, height, depth, format, filter);

    /// <summary>Gives a target from <see cref="GetTemporary"/> back to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null)
            RenderTexturePool.Shared.Return(texture);
    }

    /// <summary>The name (or "RenderTexture"), the size in pixels and the format.</summary>
    public override string ToString() => $"{(Name.Length > 0 ? Name : "RenderTexture")} {Width}x{Height} {Format}";
}
