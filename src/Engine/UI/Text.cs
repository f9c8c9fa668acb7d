using Engine.Rendering;

namespace Engine.UI;

/// <summary>A text of any characters in a font, size, colour and alignment inside its rectangle.</summary>
public sealed class Text : Graphic
{
    int _fontSize = 14;
    TextCommand? _lastCommand;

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
        var font = Font ?? Font.Default;
        int size = Math.Max(1, (int)MathF.Round(_fontSize * scale));
        if (_lastCommand is not { } last || last.Source != this || last.Text != Value || last.Font != font || last.FontSize != size
            || last.Color != Color || last.Rect != rect || last.Alignment != Alignment || last.Wrap != WrapLines)
            _lastCommand = new TextCommand(this, Value, font, size, Color, rect, Alignment, WrapLines);
        list.Add(_lastCommand);
    }
}
