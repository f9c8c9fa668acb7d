namespace Engine;

/// <summary>Maps bright colours into range (a filmic curve with exposure) and grades them: saturation, contrast and a tint.</summary>
public sealed class TonemappingColorGrading : ShaderImageEffect, IColorPassStage
{
    /// <summary>Multiplies the brightness before the tone curve; 1 leaves it.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Colour strength: 0 grey, 1 as it is, above 1 stronger.</summary>
    public float Saturation { get; set; } = 1.1f;

    /// <summary>Spreads the tones from middle grey: 1 leaves them, above 1 more contrast.</summary>
    public float Contrast { get; set; } = 1.05f;

    /// <summary>Multiplies every colour; white leaves them.</summary>
    public Color Tint { get; set; } = Color.White;

    protected override string ShaderName => "Engine/Tonemapping";

    protected override void SetProperties(Material material)
    {
        material.SetFloat("_Exposure", Exposure);
        material.SetFloat("_Saturation", Saturation);
        material.SetFloat("_Contrast", Contrast);
        material.SetColor("_Tint", Tint);
    }

    ColorPassStage IColorPassStage.Stage => ColorPassStage.ToneMapping;

    bool IColorPassStage.CanJoin => Material is not null;

    void IColorPassStage.JoinColorPass(ColorPass pass, RenderTexture source) => pass.ToneMap(Exposure, Saturation, Contrast, Tint);
}
