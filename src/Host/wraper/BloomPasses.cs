using Engine;

namespace Wraper;

/// <summary>
/// The four passes both bloom effects share: pass 0 from the glow image into a w × h target, pass 1
/// into half of that and pass 1 back, then pass 2 adds the result ("_BloomTex") over the camera image.
/// Followed by other colour effects, the last step is left to the camera's merged colour pass.
/// </summary>
static class BloomPasses
{
    public const string BlurAmountProperty = "_BlurAmount";
    public const string FadeAmountProperty = "_FadeAmount";
    public const string BloomAmountProperty = "_BloomAmount";
    public const string BloomTexProperty = "_BloomTex";

    public static void Draw(Material material, Texture glow, RenderTexture source, RenderTexture? destination, int width, int height, float bloomAmount, float blurAmount, float fadeAmount)
    {
        var blurred = Blur(material, glow, width, height, blurAmount, fadeAmount);
        material.SetFloat(BloomAmountProperty, bloomAmount);
        material.SetTexture(BloomTexProperty, blurred);
        Graphics.Blit(source, destination, material, 2);
        RenderTexture.ReleaseTemporary(blurred);
    }

    /// <summary>The first three passes: the blurred glow, in a temporary target the caller gives back.</summary>
    public static RenderTexture Blur(Material material, Texture glow, int width, int height, float blurAmount, float fadeAmount)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        material.SetFloat(BlurAmountProperty, blurAmount * 0.5f);
        material.SetFloat(FadeAmountProperty, fadeAmount);
        var bright = RenderTexture.GetTemporary(width, height);
        Graphics.Blit(glow, bright, material, 0);
        var half = RenderTexture.GetTemporary(Math.Max(1, width / 2), Math.Max(1, height / 2));
        Graphics.Blit(bright, half, material, 1);
        RenderTexture.ReleaseTemporary(bright);
        var blurred = RenderTexture.GetTemporary(width, height);
        Graphics.Blit(half, blurred, material, 1);
        RenderTexture.ReleaseTemporary(half);
        return blurred;
    }
}
