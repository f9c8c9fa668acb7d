namespace Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>The space kept free inside the left edge.</summary>
    public float Left { get; set; }
    /// <summary>The space kept free inside the right edge.</summary>
    public float Right { get; set; }
    /// <summary>The space kept free inside the top edge.</summary>
    public float Top { get; set; }
    /// <summary>The space kept free inside the bottom edge.</summary>
    public float Bottom { get; set; }

    /// <summary><see cref="Left"/> and <see cref="Right"/> together.</summary>
    public float Horizontal => Left + Right;

    /// <summary><see cref="Top"/> and <see cref="Bottom"/> together.</summary>
    public float Vertical => Top + Bottom;
}
