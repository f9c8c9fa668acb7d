using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Finds the graphics under a screen point, topmost first; masks hide what they clip from the pointer too.</summary>
public static class GraphicRaycaster
{
    // Reused from raycast to raycast: filled, walked and cleared within one call.
    static readonly List<(Graphic Graphic, Canvas Canvas)> s_graphics = [];

    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        RaycastAll(screenPoint, hits);
        return hits;
    }

    /// <summary>Fills <paramref name="hits"/> with what <see cref="RaycastAll(Vector2)"/> returns.</summary>
    internal static void RaycastAll(Vector2 screenPoint, List<RaycastResult> hits)
    {
        hits.Clear();
        CanvasGraphics.CollectInDrawOrder(s_graphics);
        try
        {
            int depth = 0;
            foreach (var (graphic, canvas) in s_graphics)
            {
                depth++;
                if (graphic.RaycastTarget && graphic.Raycast(screenPoint) && !IsMaskedOut(graphic, screenPoint))
                    hits.Add(new RaycastResult(graphic.GameObject, graphic, screenPoint, canvas.SortingOrder, depth));
            }
        }
        finally
        {
            s_graphics.Clear();
        }
        hits.Reverse();
    }

    /// <summary>Whether a mask above the graphic clips the point away.</summary>
    static bool IsMaskedOut(Graphic graphic, Vector2 screenPoint)
    {
        if (!graphic.Maskable)
            return false;
        for (var t = graphic.Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<RectMask2D>() is { IsActiveAndEnabled: true } && t is RectTransform rect && !rect.ScreenRect.Contains(screenPoint))
                return true;
            if (go.GetComponent<Mask>() is { IsActiveAndEnabled: true } mask && mask.Graphic is { IsActiveAndEnabled: true } shape && !shape.Raycast(screenPoint))
                return true;
        }
        return false;
    }
}
