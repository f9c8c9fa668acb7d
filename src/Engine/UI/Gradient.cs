namespace Engine.UI;

/// <summary>Tints the graphic from <see cref="From"/> to <see cref="To"/> across its mesh, bottom to top or left to right.</summary>
public sealed class Gradient : BaseMeshEffect
{
    Color _from = Color.White;
    Color _to = Color.Black;
    bool _horizontal;

    /// <summary>Colour at the bottom (or the left).</summary>
    public Color From
    {
        get => _from;
        set { _from = value; Refresh(); }
    }

    /// <summary>Colour at the top (or the right).</summary>
    public Color To
    {
        get => _to;
        set { _to = value; Refresh(); }
    }

    /// <summary>Whether the colours run left to right instead of bottom to top.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set { _horizontal = value; Refresh(); }
    }

    internal override void ModifyMesh(UIVertexBuffer buffer)
    {
        if (buffer.VertexCount == 0)
            return;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < buffer.VertexCount; i++)
        {
            float c = Along(buffer[i]);
            min = MathF.Min(min, c);
            max = MathF.Max(max, c);
        }
        float span = max - min;
        for (int i = 0; i < buffer.VertexCount; i++)
        {
            var v = buffer[i];
            float t = span > 0 ? (Along(v) - min) / span : 0;
            buffer[i] = v with { Color = v.Color * Color.Lerp(_from, _to, t) };
        }
    }

    float Along(UIVertex v) => _horizontal ? v.Position.X : v.Position.Y;
}
