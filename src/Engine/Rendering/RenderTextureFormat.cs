namespace Engine;

/// <summary>The pixel format of a render target's colour image.</summary>
public enum RenderTextureFormat
{
    /// <summary>Eight bits per channel with alpha.</summary>
    ARGB32,
    /// <summary>The depth buffer itself, sampled as one channel.</summary>
    Depth,
    /// <summary>Sixteen-bit floating point per channel.</summary>
    ARGBHalf,
    /// <summary>Five, six and five bits, no alpha.</summary>
    RGB565,
    /// <summary>The device's usual colour format.</summary>
    Default,
}
