using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Hands a camera's image from effect to effect, in component order; the last draws into the
/// camera's target or the screen. Two or more colour effects in a row, in the merged pass's order,
/// are drawn as one <see cref="ColorPass"/>.
/// </summary>
static class ImageEffectChain
{
    public static void Run(DrawList list, List<ImageEffect> effects, RenderTexture source, RenderTexture? target)
    {
        int width = source.Width, height = source.Height;
        for (int i = 0; i < effects.Count;)
        {
            int end = MergedRunEnd(effects, i);
            var destination = end == effects.Count ? target : RenderTexture.GetTemporary(width, height, 0);
            if (end - i >= 2)
                DrawMerged(list, effects, i, end, source, destination);
            else
                DrawOne(list, effects[i], source, destination);
            RenderTexture.ReleaseTemporary(source);
            i = end;
            if (destination is null)
                break;
            source = destination;
        }
    }

    /// <summary>The end of the run of colour effects from <paramref name="start"/> that merge into one pass: two or more, or else just the one effect.</summary>
    static int MergedRunEnd(List<ImageEffect> effects, int start)
    {
        var previous = ColorPassStage.None;
        int end = start;
        while (end < effects.Count && effects[end] is IColorPassStage stage && stage.Stage > previous && stage.CanJoin)
        {
            previous = stage.Stage;
            end++;
        }
        return end - start >= 2 && ColorPass.DeviceRuns ? end : start + 1;
    }

    /// <summary>Records the merged pass; a failure is logged and the image copied, as for a failing effect.</summary>
    static void DrawMerged(DrawList list, List<ImageEffect> effects, int start, int end, RenderTexture source, RenderTexture? destination)
    {
        var pass = new ColorPass();
        int before = list.Commands.Count;
        try
        {
            for (int i = start; i < end; i++)
                ((IColorPassStage)effects[i]).JoinColorPass(pass, source);
            pass.Draw(source, destination);
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.GetType().Name} drawing the colour pass of {effects[start]}: {e.Message}");
            list.Truncate(before);
            pass.ReleaseBloom();
            Graphics.Blit(source, destination);
        }
    }

    static void DrawOne(DrawList list, ImageEffect effect, RenderTexture source, RenderTexture? destination)
    {
        int before = list.Commands.Count;
        try
        {
            effect.OnRenderImage(source, destination);
        }
        catch (Exception e)
        {
            EngineLog.Error($"{e.GetType().Name} drawing {effect}: {e.Message}");
            list.Truncate(before);
        }
        if (list.Commands.Count == before)
            Graphics.Blit(source, destination);
    }
}
