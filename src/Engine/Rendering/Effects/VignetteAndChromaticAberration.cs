namespace Engine;

/// <summary>Darkens the corners of the image and splits its colours slightly towards the edges.</summary>
public sealed class VignetteAndChromaticAberration : ShaderImageEffect, IColorPassStage
{
    /// <summary>How much the corners darken; 0 not at all.</summary>
    public float Intensity { get; set; } = 0.35f;

    /// <summary>How far red and blue split towards the edges; 0 not at all.</summary>
    public float ChromaticAberration { get; set; } = 0.2f;

    protected override string ShaderName => "Engine/Vignette";

    protected override void SetProperties(Material material)
    {
        material.SetFloat("_Intensity", Intensity);
        material.SetFloat("_ChromaticAberration", ChromaticAberration);
    }

    ColorPassStage IColorPassStage.Stage => ColorPassStage.Vignette;

    bool IColorPassStage.CanJoin => Material is not null;

    void IColorPassStage.JoinColorPass(ColorPass pass, RenderTexture source) => pass.Vignette(Intensity, ChromaticAberration);
}
