namespace Wraper;

/// <summary>Where a <see cref="SpriteNum"/> row starts relative to its origin.</summary>
public enum SpriteNumAlignment
{
    /// <summary>The row is centred on the origin.</summary>
    Center = 0,
    /// <summary>The row starts at the origin and runs to the right.</summary>
    Left = 1,
    /// <summary>The row ends at the origin.</summary>
    Right = 2,
}
