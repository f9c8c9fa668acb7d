/*
 * Builds the quads for an image drawn as nine parts or as repeated tiles. Both methods scale
 * sprite pixels to local units by the ratio of Image.ReferencePixelsPerUnit to the sprite's own,
 * then append rectangles with matching texture coordinates to the caller's buffer. Neither clears
 * the buffer, so earlier content stays.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>The meshes of sliced and tiled images.</summary>
static class ImageGeometry
{
    /// <summary>Nine parts; borders shrink evenly when the rectangle is smaller than both borders together.</summary>
    public static void AddSliced(UIVertexBuffer buffer, Rect rect, Sprite sprite, Color color, bool fillCenter)
    {
        float unitsPerPixel = Image.ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var border = sprite.Border;
        var uv = sprite.UvRect;
        var texel = new Vector2(1f / sprite.Texture.Width, 1f / sprite.Texture.Height);
        float left = border.X * unitsPerPixel, bottom = border.Y * unitsPerPixel, right = border.Z * unitsPerPixel, top = border.W * unitsPerPixel;
        // Borders of 30 and 30 in a width of 40 give 40 / 60, so each becomes 20 wide and the
        // middle column vanishes. The texture coordinates below are not shrunk: the whole border
        // is squeezed, not cropped.
        float shrinkX = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1;
        float shrinkY = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1;
        float[] xs = [rect.XMin, rect.XMin + left * shrinkX, rect.XMax - right * shrinkX, rect.XMax];
        float[] ys = [rect.YMin, rect.YMin + bottom * shrinkY, rect.YMax - top * shrinkY, rect.YMax];
        float[] us = [uv.XMin, uv.XMin + border.X * texel.X, uv.XMax - border.Z * texel.X, uv.XMax];
        float[] vs = [uv.YMin, uv.YMin + border.Y * texel.Y, uv.YMax - border.W * texel.Y, uv.YMax];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if ((x == 1 && y == 1 && !fillCenter) || xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                buffer.AddRect(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
        }
    }

    /// <summary>Tiles of the sprite's native size from the lower-left corner; at most 64 by 64 of them.</summary>
    public static void AddTiled(UIVertexBuffer buffer, Rect rect, Sprite sprite, Color color)
    {
        const int MaxTiles = 64;
        var tile = sprite.Rect.Size * (Image.ReferencePixelsPerUnit / sprite.PixelsPerUnit);
        // Raising the tile to 1/64 of the rectangle caps the count: 10-unit tiles across 1000
        // units become 15.625 wide.
        tile = Vector2.Max(tile, rect.Size / MaxTiles);
        var uv = sprite.UvRect;
        // The 1e-4 margin keeps rounding in the running sum from adding a sliver of a tile at the
        // far edge.
        for (float y = rect.YMin; y < rect.YMax - 1e-4f; y += tile.Y)
        {
            float h = MathF.Min(tile.Y, rect.YMax - y);
            for (float x = rect.XMin; x < rect.XMax - 1e-4f; x += tile.X)
            {
                float w = MathF.Min(tile.X, rect.XMax - x);
                // A cut tile shows the same fraction of the sprite: 100-unit tiles across 250
                // leave a last one 50 wide, with half the texture width.
                var part = new Rect(uv.X, uv.Y, uv.Width * w / tile.X, uv.Height * h / tile.Y);
                buffer.AddRect(new Rect(x, y, w, h), part, color);
            }
        }
    }
}
