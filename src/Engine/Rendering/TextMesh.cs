namespace Engine;

/// <summary>A text placed in the world, such as a label over a building.</summary>
public sealed class TextMesh : Behaviour
{
    public string Text { get; set; } = "";

    public int FontSize { get; set; } = 14;

    public Color Color { get; set; } = Color.White;
}
