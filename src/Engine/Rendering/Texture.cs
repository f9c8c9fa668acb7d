namespace Engine;

/// <summary>Anything a material or an image can sample: an image in memory or a render target.</summary>
public abstract class Texture
{
    /// <summary>The texture's name: its asset name in a bundle.</summary>
    public string Name { get; set; } = "";

    /// <summary>The width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>The height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>How the texture is sampled between pixels: sharp (point) or smooth.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>What the texture shows outside 0 … 1: repeated or its edge.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
}
