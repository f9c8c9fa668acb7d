namespace Engine;

/// <summary>Maps bright colours into range (a filmic curve with exposure) and grades them: saturation, contrast and a tint.</summary>
public sealed class TonemappingColorGrading : ShaderImageEffect, IColorPassStage
{
    public float Exposure { get; set; } = 1f;

    public float Saturation { get; set; } = 1.1f;

    public float Contrast { get; set; } = 1.05f;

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
