namespace Engine;

/// <summary>What the device's graphics can do; the window backend fills it, headless everything is available.</summary>
public static class GraphicsCapabilities
{
    static readonly HashSet<RenderTextureFormat> s_all = [.. Enum.GetValues<RenderTextureFormat>()];
    static HashSet<RenderTextureFormat> s_formats = [.. s_all];

    public static bool SupportsImageEffects { get; set; } = true;

    public static bool SupportsRenderTextures { get; set; } = true;

    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => SupportsRenderTextures && s_formats.Contains(format);

    /// <summary>Declares the render target formats the device offers; the default format is always among them.</summary>
    public static void SetRenderTextureFormats(IEnumerable<RenderTextureFormat> formats) => s_formats = [.. formats, RenderTextureFormat.Default];

    /// <summary>Back to a device that offers everything.</summary>
    public static void Reset()
    {
        SupportsImageEffects = true;
        SupportsRenderTextures = true;
        s_formats = [.. s_all];
    }
}
