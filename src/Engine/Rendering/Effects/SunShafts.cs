using System.Numerics;

namespace Engine;

/// <summary>Streaks of light radiating from the sun's place on screen across the bright parts of the image.</summary>
public sealed class SunShafts : ShaderImageEffect
{
    /// <summary>The sun's position, in viewport coordinates.</summary>
    public Vector2 SunPosition { get; set; } = new(0.8f, 0.9f);

    /// <summary>The colour of the shafts.</summary>
    public Color SunColor { get; set; } = new(1f, 0.92f, 0.75f);

    /// <summary>How bright the shafts are; 0 draws none.</summary>
    public float Intensity { get; set; } = 0.6f;

    protected override string ShaderName => "Engine/SunShafts";

    protected override void SetProperties(Material material)
    {
        material.SetVector("_SunPosition", new Vector4(SunPosition.X, SunPosition.Y, 0, 0));
        material.SetColor("_SunColor", SunColor);
        material.SetFloat("_Intensity", Intensity);
    }
}
