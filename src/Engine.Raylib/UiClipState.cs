using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The scissor rectangle and stencil level of the user interface's masks, as the draw list sets them.</summary>
sealed class UiClipState
{
    UiClipCommand _current = new(null, 0);

    public void Apply(UiClipCommand clip)
    {
        Rlgl.DrawRenderBatchActive();
        _current = clip;
        Restore();
    }

    /// <summary>Raises or lowers the stencil level under <paramref name="shape"/> from <paramref name="from"/>, then restores the clipping.</summary>
    public void WriteMask(IReadOnlyList<UiMeshCommand> shape, int from, bool raise, Action<UiMeshCommand> draw)
    {
        Rlgl.DrawRenderBatchActive();
        GlStencil.BeginWrite(from, raise);
        foreach (var part in shape)
            draw(part);
        Rlgl.DrawRenderBatchActive();
        GlStencil.EndWrite();
        Restore();
    }

    public void Reset() => Apply(new UiClipCommand(null, 0));

    void Restore()
    {
        if (_current.Scissor is { } r)
        {
            Rlgl.EnableScissorTest();
            int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
            Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Round(r.XMax) - x), Math.Max(0, (int)MathF.Round(r.YMax) - y));
        }
        else
            Rlgl.DisableScissorTest();
        GlStencil.TestLevel(_current.StencilLevel);
    }
}
