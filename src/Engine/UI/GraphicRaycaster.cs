using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Finds the graphics under a screen point, topmost first; masks hide what they clip from the pointer too.</summary>
public static class GraphicRaycaster
{
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        int depth = 0;
        foreach (var (graphic, canvas) in CanvasGraphics.InDrawOrder())
        {
            depth++;
            if (graphic.RaycastTarget && graphic.Raycast(screenPoint) && !IsMaskedOut(graphic, screenPoint))
                hits.Add(new RaycastResult(graphic.GameObject, graphic, screenPoint, canvas.SortingOrder, depth));
        }
        hits.Reverse();
        return hits;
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
