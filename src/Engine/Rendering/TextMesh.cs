namespace Engine;

/// <summary>A text placed in the world, such as a label over a building.</summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>The size of the font.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;
}
