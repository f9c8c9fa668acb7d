namespace Wraper;

/// <summary>Where a <see cref="SpriteNum"/> row starts relative to its origin.</summary>
public enum SpriteNumAlignment
{
    Center = 0,
    Left = 1,
    Right = 2,
}
