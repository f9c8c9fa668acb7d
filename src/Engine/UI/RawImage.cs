namespace Engine.UI;

/// <summary>A whole texture, or the part of it in <see cref="UvRect"/>, over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    Texture2D? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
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

    public override Texture2D? MainTexture => _texture;

    protected override void OnPopulateMesh(UIVertexBuffer buffer)
    {
        buffer.Clear();
        buffer.AddRect(RectTransform.Rect, _uvRect, Color);
    }
}
