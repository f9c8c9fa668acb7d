using System.Numerics;

namespace Engine.UI;

/// <summary>Draws a copy of the graphic behind it, moved by <see cref="EffectDistance"/> and tinted by <see cref="EffectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    Color _effectColor = new(0, 0, 0, 0.5f);
    Vector2 _effectDistance = new(1, -1);

    /// <summary>The colour of the copy.</summary>
    public Color EffectColor
    {
        get => _effectColor;
        set { _effectColor = value; Refresh(); }
    }

    /// <summary>Offset in the rectangle's local units.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set { _effectDistance = value; Refresh(); }
    }

    /// <summary>Whether the copy keeps the graphic's alpha (times the effect colour's).</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    internal override void ModifyMesh(UIVertexBuffer buffer) => AddCopies(buffer, [_effectDistance]);

    /// <summary>Adds one tinted copy per offset, all drawn behind the original.</summary>
    protected void AddCopies(UIVertexBuffer buffer, ReadOnlySpan<Vector2> offsets)
    {
        int vertices = buffer.VertexCount, indices = buffer.Indices.Count;
        if (indices == 0)
            return;
        foreach (var offset in offsets)
            buffer.Duplicate(0, vertices, 0, indices, v => v with { Position = v.Position + offset, Color = Tint(v.Color) });
        buffer.MoveToBack(indices);
    }

    Color Tint(Color original) => _effectColor with { A = UseGraphicAlpha ? _effectColor.A * original.A : _effectColor.A };
}
