using System.Numerics;

namespace Engine;

/// <summary>A rectangular region of a texture, drawn with a pivot at a scale of pixels per world unit.</summary>
public sealed class Sprite
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <param name="rect">The region in texture pixels, from the lower-left corner.</param>
    /// <param name="pivot">The point the sprite is placed by, from (0, 0) lower left to (1, 1) upper right.</param>
    /// <summary>A sprite cut from <paramref name="texture"/>, <paramref name="pixelsPerUnit"/> texture pixels to a world unit.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The region {rect} does not lie inside the {texture.Width}x{texture.Height} texture.");
        if (!(pixelsPerUnit > 0) || !float.IsFinite(pixelsPerUnit))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The sprite's name: its name in the atlas.</summary>
    public string Name { get; set; } = "";

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's region in texture pixels, from the lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The point the sprite is placed by, from (0, 0) lower left to (1, 1) upper right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many texture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Widths of the edges a sliced image keeps unstretched, in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The region in texture coordinates, (0, 0) lower left to (1, 1) upper right.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
