using System.Numerics;

namespace Engine.UI;

/// <summary>A base for graphics drawn as quads that the subclass computes, textured by an optional sprite.</summary>
public abstract class UIPrimitiveBase : Graphic
{
    Sprite? _sprite;

    /// <summary>The sprite that textures the shape; nil for a plain colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; SetVerticesDirty(); }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>Adds one quad from four corners and their texture coordinates, in the graphic's colour.</summary>
    protected void AddQuad(UIVertexBuffer buffer, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs)
    {
        var color = Color;
        buffer.AddQuad(new(positions[0], color, uvs[0]), new(positions[1], color, uvs[1]), new(positions[2], color, uvs[2]), new(positions[3], color, uvs[3]));
    }
}
