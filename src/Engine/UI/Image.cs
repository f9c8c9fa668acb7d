using System.Numerics;

namespace Engine.UI;

/// <summary>A sprite, or a plain colour when there is none, over the rectangle: stretched, sliced, tiled or partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>Canvas units per sprite pixel come from the sprite's pixels per unit against this reference.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    Sprite? _sprite;
    ImageType _type = ImageType.Simple;
    FillMethod _fillMethod = FillMethod.Radial360;
    int _fillOrigin;
    float _fillAmount = 1f;
    bool _fillClockwise = true;
    bool _fillCenter = true;

    /// <summary>The sprite drawn; nil draws a plain rectangle in the colour.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set { _sprite = value; SetVerticesDirty(); }
    }

    /// <summary>How the sprite fills the rectangle: stretched, nine-sliced, tiled or partly filled.</summary>
    public ImageType Type
    {
        get => _type;
        set { _type = value; SetVerticesDirty(); }
    }

    /// <summary>The direction of a partial fill.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set { _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>The edge or corner the fill starts from; see <see cref="UI.FillMethod"/> for each method's values.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>How much is filled, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set { _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); SetVerticesDirty(); }
    }

    /// <summary>Whether a radial fill grows clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetVerticesDirty(); }
    }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { _fillCenter = value; SetVerticesDirty(); }
    }

    public override Texture? MainTexture => _sprite?.Texture;

    /// <summary>The sprite's size in canvas units, or zero without a sprite.</summary>
    public Vector2 NativeSize => _sprite is null ? Vector2.Zero : _sprite.Rect.Size * (ReferencePixelsPerUnit / _sprite.PixelsPerUnit);

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
            RectTransform.SizeDelta = NativeSize;
    }

    protected override void OnPopulateMesh(UIVertexBuffer buffer)
    {
        buffer.Clear();
        var rect = RectTransform.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        var uv = _sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        switch (_type)
        {
            case ImageType.Filled:
                AddFan(buffer, rect, uv, FillGeometry.Polygon(_fillMethod, _fillOrigin, _fillAmount, _fillClockwise));
                break;
            case ImageType.Sliced when _sprite is not null:
                ImageGeometry.AddSliced(buffer, rect, _sprite, Color, _fillCenter);
                break;
            case ImageType.Tiled when _sprite is not null:
                ImageGeometry.AddTiled(buffer, rect, _sprite, Color);
                break;
            default:
                buffer.AddRect(rect, uv, Color);
                break;
        }
    }

    void AddFan(UIVertexBuffer buffer, Rect rect, Rect uv, Vector2[] unit)
    {
        if (unit.Length < 3)
            return;
        foreach (var p in unit)
            buffer.AddVertex(rect.PointAt(p), Color, uv.PointAt(p));
        for (int i = 0; i < unit.Length - 2; i++)
            buffer.AddTriangle(0, i + 1, i + 2);
    }
}
