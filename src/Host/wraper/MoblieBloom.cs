using System.Numerics;
using Engine;

namespace Wraper;

/// <summary>
/// A cheap bloom: bright parts above <see cref="threshold"/> are picked out at a quarter of the size
/// (pass 0), blurred (passes 1 and 2) and added back by <see cref="intensity"/> (pass 3). With a
/// threshold or intensity of 0 the image passes through unchanged.
/// </summary>
public class MoblieBloom : ImageEffect
{
    /// <summary>The shader the effect uses when <see cref="BloomShader"/> is not set.</summary>
    public const string ShaderName = "Custom/MobileBloom";

    /// <summary>The bloom shader; the one named <see cref="ShaderName"/> when not set.</summary>
    public Shader? BloomShader;
    /// <summary>The colour the bright parts are tinted with.</summary>
    public Color colorMix = Color.White;
    /// <summary>How bright a part must be to glow, from 0 to 0.8; 0 turns the effect off.</summary>
    public float threshold = 0.25f;
    /// <summary>How strongly the glow is added back; 0 turns the effect off.</summary>
    public float intensity = 0.75f;
    /// <summary>How far the glow spreads.</summary>
    public float BlurSize = 1;

    Material? _material;

    /// <summary>The format of the passes' targets: RGB565 where the device has it.</summary>
    public RenderTextureFormat rtFormat { get; private set; } = RenderTextureFormat.Default;

    /// <summary>The material the passes draw with, made at start.</summary>
    public Material? material => _material;

    protected override void Start()
    {
        BloomShader ??= Shader.Find(ShaderName);
        if (!GraphicsCapabilities.SupportsImageEffects || !GraphicsCapabilities.SupportsRenderTextures || BloomShader is not { IsSupported: true })
        {
            Enabled = false;
            return;
        }
        rtFormat = RenderTexture.SupportsFormat(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565 : RenderTextureFormat.Default;
        _material ??= new Material(BloomShader) { Name = "MobileBloom (hidden)" };
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (BloomShader is { IsSupported: true })
            _material ??= new Material(BloomShader) { Name = "MobileBloom (hidden)" };
        if (threshold == 0 || intensity == 0 || _material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        m.SetColor("_ColorMix", colorMix);
        m.SetVector("_Parameter", new Vector4(BlurSize * 1.5f, 0, intensity, 0.8f - threshold));
        int width = Math.Max(1, source.Width / 4), height = Math.Max(1, source.Height / 4);
        var a = RenderTexture.GetTemporary(width, height, 0, rtFormat, FilterMode.Bilinear);
        Graphics.Blit(source, a, m, 0);
        var b = RenderTexture.GetTemporary(width, height, 0, rtFormat);
        Graphics.Blit(a, b, m, 1);
        RenderTexture.ReleaseTemporary(a);
        var c = RenderTexture.GetTemporary(width, height, 0, rtFormat, FilterMode.Bilinear);
        Graphics.Blit(b, c, m, 2);
        m.SetTexture("_Bloom", c);
        Graphics.Blit(source, destination, m, 3);
        RenderTexture.ReleaseTemporary(c);
        RenderTexture.ReleaseTemporary(b);
    }

    protected override void OnDisable() => _material = null;
}
