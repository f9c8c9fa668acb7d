/*
 * Turns the tree under each enabled root canvas into one ordered list of draw commands. AddTo
 * walks the canvases depth first; Walk adds an object's own graphics, then its children, and wraps
 * them in a begin and end pair when a stencil mask applies. The clip in force travels by reference
 * through the whole walk, so a clip command is added only on a change. Graphics share one scratch
 * list, which must be copied out before the next graphic draws.
 */
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Adds the commands of the enabled root canvases in drawing order, with the clipping of the
/// rectangle masks and stencil masks above each maskable graphic.
/// </summary>
static class CanvasDrawPass
{
    readonly record struct Clip(Rect? Scissor, int Level)
    {
        public static readonly Clip None = new(null, 0);
    }

    // Reused from graphic to graphic: each graphic's commands are copied into the frame's list before the next one draws.
    static readonly DrawList s_graphicCommands = new();

    static readonly List<Canvas> s_roots = [];

    public static void AddTo(DrawList list)
    {
        var current = Clip.None;
        Canvas.CollectRootCanvasesInOrder(s_roots);
        try
        {
            foreach (var canvas in s_roots)
                Walk(list, canvas.GameObject, Clip.None, ref current);
        }
        finally
        {
            s_roots.Clear();
        }
        // Leaves the list unclipped, so commands added after this pass don't inherit the last
        // graphic's clip.
        SetClip(list, Clip.None, ref current);
    }

    static void Walk(DrawList list, GameObject go, Clip clip, ref Clip current)
    {
        if (!go.ActiveInHierarchy)
            return;
        var mask = go.GetComponent<Mask>() is { IsActiveAndEnabled: true } m && m.Graphic is { IsActiveAndEnabled: true } ? m : null;
        // Masks on this object narrow only `inner`, which its children and a shown mask graphic
        // use; its other graphics keep the clip from above.
        var inner = clip;
        if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && go.Transform is RectTransform rect)
            inner = inner with { Scissor = Intersect(clip.Scissor, rect.ScreenRect) };

        List<UiMeshCommand>? shape = null;
        using var components = new PooledSnapshot<Component>(go.ComponentList);
        foreach (var component in components.Items)
        {
            if (component is not Graphic { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
                continue;
            if (graphic == mask?.Graphic)
            {
                var commands = Commands(graphic);
                // Copied because the scratch list is emptied for the next graphic, while the end
                // command needs this shape after the children.
                shape = [.. commands.OfType<UiMeshCommand>()];
                inner = inner with { Level = clip.Level + 1 };
                SetClip(list, clip, ref current);
                list.Add(new UiMaskBeginCommand(shape, inner.Level));
                if (mask.ShowMaskGraphic)
                    Add(list, commands, inner, ref current);
                continue;
            }
            Add(list, Commands(graphic), graphic.Maskable ? clip : Clip.None, ref current);
        }
        using var children = new PooledSnapshot<Transform>(go.Transform.Children);
        foreach (var child in children.Items)
            Walk(list, child.GameObject, inner, ref current);
        if (shape is not null)
        {
            // The end command runs under the same outer clip as the begin, whatever clip the
            // children left.
            SetClip(list, clip, ref current);
            list.Add(new UiMaskEndCommand(shape, inner.Level));
        }
    }

    static void Add(DrawList list, DrawList commands, Clip clip, ref Clip current)
    {
        // Returning before SetClip spares a clip change for a graphic that draws nothing.
        if (commands.Commands.Count == 0)
            return;
        SetClip(list, clip, ref current);
        var added = commands.Commands;
        for (int i = 0; i < added.Count; i++)
            list.Add(added[i]);
    }

    /// <summary>The commands of one graphic; valid until the next graphic's are asked for.</summary>
    static DrawList Commands(Graphic graphic)
    {
        var commands = s_graphicCommands;
        commands.Truncate(0);
        try
        {
            graphic.AddDrawCommands(commands);
        }
        catch (Exception e)
        {
            // A failing graphic doesn't stop the pass; commands it added before throwing are still
            // drawn.
            EngineLog.Error($"{e.GetType().Name} drawing {graphic}: {e.Message}");
        }
        return commands;
    }

    static void SetClip(DrawList list, Clip clip, ref Clip current)
    {
        if (clip == current)
            return;
        current = clip;
        list.Add(new UiClipCommand(clip.Scissor, clip.Level));
    }

    static Rect Intersect(Rect? outer, Rect rect)
    {
        if (outer is not { } o)
            return rect;
        float x0 = MathF.Max(o.XMin, rect.XMin), y0 = MathF.Max(o.YMin, rect.YMin);
        float x1 = MathF.Min(o.XMax, rect.XMax), y1 = MathF.Min(o.YMax, rect.YMax);
        // Rectangles that don't meet give zero size, not a negative one: x spans 0–10 and 20–30
        // give x0 = 20, x1 = 10, so both edges become 20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
