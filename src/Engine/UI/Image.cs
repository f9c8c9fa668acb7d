using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A sprite, or a plain colour when there is none, over the rectangle; optionally only a filled part of it.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The edge or corner the fill starts from; see <see cref="UI.FillMethod"/> for each method's values.</summary>
    public int FillOrigin { get; set; }

    /// <summary>How much is filled, from 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
    }

    public bool FillClockwise { get; set; } = true;

    protected internal override void AddDrawCommands(DrawList list)
    {
        var rect = RectTransform.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0)
            return;
        Vector2[] unit = Type == ImageType.Filled
            ? FillGeometry.Polygon(FillMethod, FillOrigin, _fillAmount, FillClockwise)
            : [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        if (unit.Length < 3)
            return;
        var uvRect = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        var positions = new Vector2[unit.Length];
        var uvs = new Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++)
        {
            positions[i] = rect.PointAt(unit[i]);
            uvs[i] = uvRect.PointAt(unit[i]);
        }
        var triangles = new int[(unit.Length - 2) * 3];
        for (int i = 0; i < unit.Length - 2; i++)
            (triangles[3 * i], triangles[3 * i + 1], triangles[3 * i + 2]) = (0, i + 1, i + 2);
        list.Add(new UiMeshCommand(this, positions, uvs, triangles, Color, Sprite?.Texture));
    }
}
