using Engine;

namespace Wraper;

/// <summary>Glow over the whole image: the bloom passes read the camera image itself, at its size divided by <see cref="DownSample"/>.</summary>
public class SimpleBloom : PostEffectBase, IColorPassStage
{
    /// <summary>The glow is drawn at the camera image's size divided by this.</summary>
    public int DownSample = 4;
    /// <summary>How strongly the glow is added over the image.</summary>
    public float BloomAmount = 1;
    /// <summary>How far the glow spreads.</summary>
    public float BlurAmount = 2;
    /// <summary>How much of the glow the blur passes let fade.</summary>
    public float FadeAmount = 0.2f;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int down = Math.Max(1, DownSample);
        BloomPasses.Draw(m, source, source, destination, source.Width / down, source.Height / down, BloomAmount, BlurAmount, FadeAmount);
    }

    ColorPassStage IColorPassStage.Stage => ColorPassStage.Bloom;

    bool IColorPassStage.CanJoin => material is not null;

    void IColorPassStage.JoinColorPass(ColorPass pass, RenderTexture source)
    {
        int down = Math.Max(1, DownSample);
        pass.AddBloom(BloomPasses.Blur(material!, source, source.Width / down, source.Height / down, BlurAmount, FadeAmount), BloomAmount);
    }
}
