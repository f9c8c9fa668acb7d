namespace Engine.UI;

/// <summary>A whole texture or render target, or the part of it in <see cref="UvRect"/>, over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    Texture? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    /// <summary>The texture drawn, whole or the part <see cref="UvRect"/> names.</summary>
    public Texture? Texture
    {
        get => _texture;
        set { _texture = value; SetVerticesDirty(); }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture? MainTexture => _texture;

    protected override void OnPopulateMesh(UIVertexBuffer buffer)
    {
        buffer.Clear();
        buffer.AddRect(RectTransform.Rect, _uvRect, Color);
    }
}
