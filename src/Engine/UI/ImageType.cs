namespace Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size; the last row and column are cut.</summary>
    Tiled,
    /// <summary>A part of the rectangle given by the fill method and amount.</summary>
    Filled,
}

/// <summary>Which part of its rectangle a filled image covers for its fill amount.</summary>
public enum FillMethod
{
    /// <summary>A band from the left edge (origin 0) or the right edge (origin 1), as wide as the fill amount.</summary>
    Horizontal,
    /// <summary>A band from the bottom edge (origin 0) or the top edge (origin 1), as high as the fill amount.</summary>
    Vertical,
    /// <summary>A quarter turn about a corner chosen by <see cref="Image.FillOrigin"/> (0 lower left, 1 upper left, 2 upper right, 3 lower right).</summary>
    Radial90,
    /// <summary>A half turn about the middle of an edge (0 bottom, 1 left, 2 top, 3 right).</summary>
    Radial180,
    /// <summary>A full turn about the centre, starting at an edge (0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}
