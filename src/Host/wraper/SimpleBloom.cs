using Engine;

namespace Wraper;

/// <summary>Glow over the whole image: the bloom passes read the camera image itself, at the screen size divided by <see cref="DownSample"/>.</summary>
public class SimpleBloom : PostEffectBase
{
    public int DownSample = 4;
    public float BloomAmount = 1;
    public float BlurAmount = 2;
    public float FadeAmount = 0.2f;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        int down = Math.Max(1, DownSample);
        BloomPasses.Draw(m, source, source, destination, Screen.Width / down, Screen.Height / down, BloomAmount, BlurAmount, FadeAmount);
    }
}
