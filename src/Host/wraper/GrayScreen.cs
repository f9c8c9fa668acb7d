using Engine;

namespace Wraper;

/// <summary>A camera image effect that draws the picture in grey by <see cref="grayScaleAmount"/>, through a grey-scale shader reading "_LuminosityAmount".</summary>
public class GrayScreen : ImageEffect
{
    /// <summary>The shader property the amount goes to.</summary>
    public const string LuminosityAmount = "_LuminosityAmount";

    /// <summary>The grey-scale shader.</summary>
    public Shader? curShader;
    /// <summary>How grey the picture is: 0 in colour, 1 all grey.</summary>
    public float grayScaleAmount = 1;
    Material? curMaterial;

    /// <summary>The material made from <see cref="curShader"/> on first use.</summary>
    public Material? material => curShader is null ? null : curMaterial ??= new Material(curShader) { Name = "GrayScreen (hidden)" };

    protected override void Start()
    {
        if (!GraphicsCapabilities.SupportsImageEffects || curShader is { IsSupported: false })
            Enabled = false;
    }

    protected override void OnDisable() => curMaterial = null;

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material is not { } m)
        {
            Graphics.Blit(source, destination);
            return;
        }
        m.SetFloat(LuminosityAmount, grayScaleAmount);
        Graphics.Blit(source, destination, m);
    }
}
