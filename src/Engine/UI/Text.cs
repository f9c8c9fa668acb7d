using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text of any characters in a font, size, colour and alignment inside its rectangle.</summary>
public sealed class Text : Graphic
{
    int _fontSize = 14;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>The font, or null for <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>Size in canvas units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "A font size is positive.");
    }

    /// <summary>Where the text lies in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Whether lines longer than the rectangle's width break onto the next line.</summary>
    public bool WrapLines { get; set; } = true;

    protected internal override void AddDrawCommands(DrawList list)
    {
        if (Value.Length == 0)
            return;
        var rect = RectTransform.ScreenRect;
        float scale = RectTransform.Rect.Height > 0 ? rect.Height / RectTransform.Rect.Height : 1f;
        list.Add(new TextCommand(this, Value, Font ?? Font.Default, Math.Max(1, (int)MathF.Round(_fontSize * scale)), Color, rect, Alignment, WrapLines));
    }
}
