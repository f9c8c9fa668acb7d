using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Finds the graphics under a screen point, topmost first.</summary>
public static class GraphicRaycaster
{
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<RaycastResult>();
        int depth = 0;
        foreach (var (graphic, canvas) in CanvasGraphics.InDrawOrder())
        {
            depth++;
            if (graphic.RaycastTarget && graphic.Raycast(screenPoint))
                hits.Add(new RaycastResult(graphic.GameObject, graphic, screenPoint, canvas.SortingOrder, depth));
        }
        hits.Reverse();
        return hits;
    }
}
