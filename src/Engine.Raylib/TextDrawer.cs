/*
 * Turns each text command into a cached layout of lines, codepoints, face indices and advances,
 * then draws it character by character. Draw asks Layout for the lines, and Layout reuses a cached
 * entry or splits, wraps and measures the text through the font cache. Wrapping and layout share
 * one advance calculation, so break decisions agree with the drawn pen movement. Two dictionaries
 * hold the layouts of the current and previous frame, and EndFrame must run once a frame to rotate
 * them.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Lays out and draws texts: lines split at line breaks and, when wrapping, before a word or an
/// ideograph that would pass the rectangle's right edge; aligned in the rectangle; each character from
/// the first face that has it.
/// </summary>
sealed class TextDrawer(FontCache fonts)
{
    const float LineHeight = 1.2f;

    /// <summary>
    /// Holds only what affects line breaks and advances; position, alignment and colour are applied
    /// in Draw, so changing them reuses the layout.
    /// </summary>
    readonly record struct LayoutKey(string Text, Font? Font, int FontSize, bool Wrap, float WrapWidth);

    // Layouts of the texts drawn this frame and the frame before; a text not drawn for a whole frame is dropped.
    Dictionary<LayoutKey, TextLayout> _layouts = [];
    Dictionary<LayoutKey, TextLayout> _previousLayouts = [];

    public void Draw(TextCommand text, int screenHeight)
    {
        var layout = Layout(text);
        float lineHeight = text.FontSize * LineHeight;
        float total = layout.Lines.Length * lineHeight;
        // The rectangle's y grows upwards and drawing's grows downwards, so its upper edge YMax is
        // flipped against the screen height.
        float top = screenHeight - text.Rect.YMax;
        // Alignment counts row by row in threes: the quotient picks the row and the remainder the
        // column, so 4 gives 1 and 1, centred both ways.
        float y = ((int)text.Alignment / 3) switch
        {
            0 => top,
            1 => top + (text.Rect.Height - total) / 2,
            _ => top + text.Rect.Height - total,
        };
        var color = RaylibColors.From(text.Color);
        foreach (var line in layout.Lines)
        {
            float x = ((int)text.Alignment % 3) switch
            {
                0 => text.Rect.X,
                1 => text.Rect.X + (text.Rect.Width - line.Width) / 2,
                _ => text.Rect.XMax - line.Width,
            };
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                var face = fonts.FaceAt(text.Font, text.FontSize, layout.Faces[i]);
                var placement = fonts.PlacementAt(text.Font, text.FontSize, layout.Faces[i]);
                // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                // rounding errors do not add up along the line. At font size 20 a line is 24 high,
                // which puts 2 above the text.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - text.FontSize) / 2 + placement.Drop));
                DrawTextCodepoint(face, layout.Codepoints[i], at, placement.Size, color);
                x += layout.Advances[i];
            }
            y += lineHeight;
        }
    }

    /// <summary>Forgets the layouts of texts that were not drawn since the last call; called once a frame.</summary>
    public void EndFrame()
    {
        (_previousLayouts, _layouts) = (_layouts, _previousLayouts);
        // After the swap this is the older set, so clearing it drops what was not drawn in the
        // frame just ended.
        _layouts.Clear();
    }

    TextLayout Layout(TextCommand text)
    {
        // The width is 0 without wrapping, so resizing the rectangle then keeps the cached layout.
        var key = new LayoutKey(text.Text, text.Font, text.FontSize, text.Wrap, text.Wrap ? text.Rect.Width : 0);
        if ((_layouts.TryGetValue(key, out var layout) || _previousLayouts.TryGetValue(key, out layout)) && layout.Generation == fonts.Generation)
        {
            // A hit from the previous frame is copied into the current set, or it would be lost at
            // the next EndFrame.
            _layouts[key] = layout;
            return layout;
        }
        if (text.Font is { } font)
            fonts.Require(font, text.FontSize, text.Text);
        var paragraphs = text.Text.Replace("\r\n", "\n").Replace("\t", "    ").Split('\n');
        var lines = text.Wrap ? [.. paragraphs.SelectMany(p => Wrap(text, p))] : paragraphs;
        var laidOut = new TextLayout.Line[lines.Length];
        var codepoints = new List<int>();
        var faces = new List<int>();
        var advances = new List<float>();
        for (int i = 0; i < lines.Length; i++)
        {
            int start = codepoints.Count;
            float width = 0;
            // Runes keep a surrogate pair as one entry, and the three lists grow together so one
            // index serves them all.
            foreach (var rune in lines[i].EnumerateRunes())
            {
                float advance = Advance(text, rune.Value);
                codepoints.Add(rune.Value);
                faces.Add(fonts.FaceOf(text.Font, text.FontSize, rune.Value));
                advances.Add(advance);
                width += advance;
            }
            laidOut[i] = new TextLayout.Line(start, codepoints.Count - start, width);
        }
        layout = new TextLayout(fonts.Generation, laidOut, [.. codepoints], [.. faces], [.. advances]);
        _layouts[key] = layout;
        return layout;
    }

    IEnumerable<string> Wrap(TextCommand text, string paragraph)
    {
        var line = new StringBuilder();
        float width = 0;
        foreach (var segment in Segments(paragraph))
        {
            float segmentWidth = Measure(text, segment);
            // Trailing spaces may hang past the edge: at width 100, a line of 60 still takes a
            // 40-wide word followed by a space. A segment too wide by itself stays whole on its
            // own line, since an empty line never breaks.
            if (line.Length > 0 && width + Measure(text, segment.TrimEnd()) > text.Rect.Width)
            {
                yield return line.ToString().TrimEnd();
                line.Clear();
                width = 0;
            }
            line.Append(segment);
            width += segmentWidth;
        }
        // An empty paragraph still yields one empty line, which keeps blank lines in the text.
        yield return line.ToString().TrimEnd();
    }

    /// <summary>Pieces a line may break between: words with their trailing spaces, and single ideographs.</summary>
    static IEnumerable<string> Segments(string paragraph)
    {
        var segment = new StringBuilder();
        bool afterSpace = false;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            // Everything from this codepoint up counts as an ideograph and stands alone: "go 日本 x"
            // gives "go ", "日", "本", " " and "x".
            bool ideograph = rune.Value >= 0x2E80;
            bool space = Rune.IsWhiteSpace(rune);
            if (segment.Length > 0 && (ideograph || (afterSpace && !space)))
            {
                yield return segment.ToString();
                segment.Clear();
            }
            segment.Append(rune.ToString());
            afterSpace = space;
            if (ideograph)
            {
                yield return segment.ToString();
                segment.Clear();
                afterSpace = false;
            }
        }
        if (segment.Length > 0)
            yield return segment.ToString();
    }

    float Measure(TextCommand text, string line)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes())
            width += Advance(text, rune.Value);
        return width;
    }

    /// <summary>
    /// The built-in font gets extra spacing of a tenth of the font size after each character, 2 at
    /// size 20; zero-width characters get none.
    /// </summary>
    float Advance(TextCommand text, int codepoint) =>
        FontCache.IsZeroWidth(codepoint) ? 0 : fonts.Advance(text.Font, text.FontSize, codepoint) + (text.Font is null ? text.FontSize / 10f : 0);
}
