namespace Engine;

/// <summary>Draws a sprite in the scene object's x-y plane, tinted by a colour.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The sprite drawn.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The colour the sprite is tinted with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the sprite is mirrored left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Whether the sprite is mirrored top to bottom.</summary>
    public bool FlipY { get; set; }
}
