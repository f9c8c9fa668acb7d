namespace Engine;

/// <summary>Smooths jagged edges in the finished image (fast approximate antialiasing).</summary>
public sealed class Antialiasing : ShaderImageEffect
{
    /// <summary>How far edges are blended, from 0 to 1.</summary>
    public float EdgeSharpness { get; set; } = 0.75f;

    protected override string ShaderName => "Engine/Antialiasing";

    protected override void SetProperties(Material material) => material.SetFloat("_EdgeSharpness", EdgeSharpness);
}
