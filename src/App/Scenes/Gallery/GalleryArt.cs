/*
 * Draws the gallery's sprites pixel by pixel into new textures, so the scene needs no image files.
 * Shapes come from a distance test per pixel that picks a clear, edge or fill colour; digits come
 * from the dot table. Row 0 of a texture is its bottom row, which is why the glyph rows are
 * flipped and the pointer's tip is at y = 0. Every call makes a new texture, so callers that want
 * to share a sprite keep the result.
 */
using System.Numerics;
using Engine;

namespace App;

/// <summary>The gallery's sample pictures, drawn in code: panels, digits in the game's lettering, a prize wheel, coins and gems.</summary>
static class GalleryArt
{
    // 5 × 7 glyphs, one row per string, for "0"–"9", ".", "+", "-", "*".
    static readonly string[][] s_glyphs =
    [
        [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        [".###.", "#...#", "....#", "..##.", "....#", "#...#", ".###."],
        ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        [".....", "#.#.#", ".###.", "#####", ".###.", "#.#.#", "....."],
    ];

    /// <summary>A rounded panel whose corners a sliced image keeps: 48 pixels square with 16-pixel borders.</summary>
    public static Sprite Panel(Color fill, Color edge)
    {
        const int size = 48, radius = 14;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance past the corner circles' centres, zero between 14 and 33. Pixel (0, 0)
                // gives 14 on both axes, a distance of 19.8, and is clear; (0, 20) gives 14 and is
                // edge; (3, 20) gives 11 and is fill.
                float dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                float dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var color = d > radius ? Color.Clear : d > radius - 3 || x < 3 || y < 3 || x > size - 4 || y > size - 4 ? edge : fill;
                texture.SetPixel(x, y, color);
            }
        }
        var sprite = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
        // The border must be at least the 14-pixel radius, or the rounding would reach into the
        // part that stretches; 16 leaves a plain 16-pixel middle.
        sprite.Border = new Vector4(16, 16, 16, 16);
        return sprite;
    }

    /// <summary>The fourteen digit pictures, gold with a dark edge, 4 pixels per glyph dot.</summary>
    public static Sprite[] Digits()
    {
        // A cell is 24 by 32 pixels: the dots plus 2 pixels on each side, just enough for the dark
        // edge to stay out of the neighbouring glyph's cell.
        const int dot = 4, cellWidth = 5 * dot + 4, cellHeight = 7 * dot + 4;
        var texture = new Texture2D(cellWidth * s_glyphs.Length, cellHeight) { FilterMode = FilterMode.Point };
        var gold = new Color(1f, 0.8f, 0.2f);
        var edge = new Color(0.35f, 0.15f, 0.05f);
        var sprites = new Sprite[s_glyphs.Length];
        for (int g = 0; g < s_glyphs.Length; g++)
        {
            int left = g * cellWidth;
            for (int row = 0; row < 7; row++)
            {
                for (int col = 0; col < 5; col++)
                {
                    if (s_glyphs[g][row][col] != '#')
                        continue;
                    // The table lists the top row first while y grows upwards, so row 0 starts at
                    // y = 26 and row 6 at y = 2.
                    int x0 = left + 2 + col * dot, y0 = 2 + (6 - row) * dot;
                    for (int y = y0 - 2; y < y0 + dot + 2; y++)
                    {
                        for (int x = x0 - 2; x < x0 + dot + 2; x++)
                        {
                            // The loops cover the dot and a 2-pixel ring around it. Gold
                            // overwrites an edge left by a neighbouring dot, but the edge goes
                            // only on pixels that are still transparent, so dots that touch merge
                            // without a dark seam.
                            bool inside = x >= x0 && x < x0 + dot && y >= y0 && y < y0 + dot;
                            if (inside)
                                texture.SetPixel(x, y, gold);
                            else if (texture.GetPixel(x, y).A == 0)
                                texture.SetPixel(x, y, edge);
                        }
                    }
                }
            }
            // "1" and "." use only the middle columns, so one dot is cut from each side: 16 pixels
            // wide instead of 24, which still holds their edge.
            int width = g is 1 or 10 ? cellWidth - 2 * dot : cellWidth;
            int offset = g is 1 or 10 ? dot : 0;
            sprites[g] = Sprite.Create(texture, new Rect(left + offset, 0, width, cellHeight), new Vector2(0.5f, 0.5f));
            // Name and array index follow the glyph table, so "digit_10" is the point and
            // "digit_12" the minus.
            sprites[g].Name = "digit_" + g;
        }
        return sprites;
    }

    /// <summary>A wheel of <paramref name="slots"/> coloured slots; slot 0 is at the top and the others follow clockwise, so turning the wheel by a slot's angle brings that slot to the top.</summary>
    public static Sprite Wheel(int slots)
    {
        const int size = 256;
        Color[] colors = [new(0.95f, 0.3f, 0.3f), new(1f, 0.7f, 0.2f), new(0.95f, 0.9f, 0.3f), new(0.4f, 0.8f, 0.35f), new(0.3f, 0.75f, 0.85f), new(0.35f, 0.45f, 0.9f), new(0.65f, 0.4f, 0.85f), new(0.9f, 0.45f, 0.7f)];
        var texture = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r - 1)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }
                // Turns the counter-clockwise angle from the x axis into a clockwise one from the
                // top, shifted by half a slot so that slot 0 is centred there. With 8 slots the
                // top gives 22.5, slot 0, and the right side 112.5, slot 2. Adding 720 keeps the
                // left side of % positive, since % keeps its sign.
                float angle = (90 - MathF.Atan2(dy, dx) * 180 / MathF.PI + 360 / (2f * slots) + 720) % 360;
                int slot = (int)(angle / (360f / slots)) % slots;
                float within = angle % (360f / slots);
                // White marks the first 1.2 degrees of each slot, an outer rim and a hub of radius
                // 14.
                bool line = within < 1.2f || d > r - 8 || d < 14;
                // The colours repeat when there are more than eight slots.
                texture.SetPixel(x, y, line ? new Color(1, 1, 1) : colors[slot % colors.Length]);
            }
        }
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    public static Sprite Coin() => Disc(new Color(1f, 0.82f, 0.2f), new Color(0.75f, 0.5f, 0.05f));

    public static Sprite Gem() => Diamond(new Color(0.4f, 0.85f, 1f), new Color(0.1f, 0.4f, 0.8f));

    /// <summary>A triangle pointing down, for the wheel's pointer.</summary>
    public static Sprite Pointer()
    {
        const int w = 32, h = 40;
        var texture = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
        {
            // The half width grows with y, from 0 at the bottom to 15.6 in the top row, so the
            // point faces down.
            float half = w / 2f * y / h;
            for (int x = 0; x < w; x++)
                texture.SetPixel(x, y, MathF.Abs(x + 0.5f - w / 2f) <= half ? new Color(0.95f, 0.95f, 0.95f) : Color.Clear);
        }
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A small checked tile for tiled images.</summary>
    public static Sprite Tile(Color a, Color b)
    {
        const int size = 16;
        var texture = new Texture2D(size, size) { FilterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
        {
            // Opposite quarters share a colour, so copies laid side by side continue the check
            // pattern.
            for (int x = 0; x < size; x++)
                texture.SetPixel(x, y, (x < 8) == (y < 8) ? a : b);
        }
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    static Sprite Disc(Color fill, Color edge)
    {
        const int size = 32;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Measured from the pixel's centre to the middle of the texture: beyond 15.5 is
                // clear, beyond 12 is edge.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                texture.SetPixel(x, y, d > size / 2f - 0.5f ? Color.Clear : d > size / 2f - 4 ? edge : fill);
            }
        }
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    static Sprite Diamond(Color fill, Color edge)
    {
        const int size = 32;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The sum of the two axis distances, not the straight distance, makes the outline
                // a square standing on its corner.
                float d = MathF.Abs(x + 0.5f - size / 2f) + MathF.Abs(y + 0.5f - size / 2f);
                texture.SetPixel(x, y, d > size / 2f ? Color.Clear : d > size / 2f - 4 ? edge : fill);
            }
        }
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
