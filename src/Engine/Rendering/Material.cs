namespace Engine;

/// <summary>How a surface is drawn: a colour that tints it and an optional texture.</summary>
public sealed class Material
{
    public string Name { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }
}
