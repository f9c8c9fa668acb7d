using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Lays out and draws texts: lines split at line breaks, aligned in their rectangle, each character from the first face that has it.</summary>
sealed class TextDrawer(FontCache fonts)
{
    const float LineHeight = 1.2f;

    public void Draw(TextCommand text, int screenHeight)
    {
        if (text.Font is { } font)
            fonts.Require(font, text.FontSize, text.Text);
        var lines = text.Text.Replace("\r\n", "\n").Split('\n');
        float lineHeight = text.FontSize * LineHeight;
        float total = lines.Length * lineHeight;
        float top = screenHeight - text.Rect.YMax;
        float y = ((int)text.Alignment / 3) switch
        {
            0 => top,
            1 => top + (text.Rect.Height - total) / 2,
            _ => top + text.Rect.Height - total,
        };
        var color = RaylibColors.From(text.Color);
        foreach (var line in lines)
        {
            float width = Measure(text, line);
            float x = ((int)text.Alignment % 3) switch
            {
                0 => text.Rect.X,
                1 => text.Rect.X + (text.Rect.Width - width) / 2,
                _ => text.Rect.XMax - width,
            };
            foreach (var rune in line.EnumerateRunes())
            {
                var face = fonts.Face(text.Font, text.FontSize, rune.Value);
                DrawTextCodepoint(face, rune.Value, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - text.FontSize) / 2)), text.FontSize, color);
                x += Advance(text, rune.Value);
            }
            y += lineHeight;
        }
    }

    float Measure(TextCommand text, string line)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
            width += Advance(text, rune.Value);
        return width;
    }

    float Advance(TextCommand text, int codepoint)
    {
        if (FontCache.IsZeroWidth(codepoint))
            return 0;
        var face = fonts.Face(text.Font, text.FontSize, codepoint);
        float scale = (float)text.FontSize / Math.Max(1, face.BaseSize);
        var glyph = GetGlyphInfo(face, codepoint);
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : GetGlyphAtlasRec(face, codepoint).Width;
        return advance * scale + (text.Font is null ? text.FontSize / 10f : 0);
    }
}
