using System.Numerics;

namespace Engine;

/// <summary>Twists the image around a centre, most at the centre and not at all beyond the radius.</summary>
public sealed class Vortex : ShaderImageEffect
{
    /// <summary>The centre, in viewport coordinates.</summary>
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    public float Radius { get; set; } = 0.4f;

    /// <summary>The twist at the centre, in degrees.</summary>
    public float Angle { get; set; } = 50f;

    protected override string ShaderName => "Engine/Vortex";

    protected override void SetProperties(Material material) =>
        material.SetVector("_Vortex", new Vector4(Center.X, Center.Y, Radius, Angle * MathF.PI / 180f));
}
