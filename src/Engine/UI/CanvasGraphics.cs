/*
 * Walks each root canvas depth first and yields lazily, so activity and children are read only as
 * the caller enumerates, and the last graphic yielded is the one drawn on top.
 */
namespace Engine.UI;

/// <summary>The graphics of the enabled root canvases in drawing order: canvases by sorting order, children after parents.</summary>
static class CanvasGraphics
{
    public static IEnumerable<(Graphic Graphic, Canvas Canvas)> InDrawOrder()
    {
        foreach (var canvas in Canvas.RootCanvasesInOrder.ToArray())
        {
            foreach (var graphic in Walk(canvas.GameObject))
                yield return (graphic, canvas);
        }
    }

    static IEnumerable<Graphic> Walk(GameObject go)
    {
        // An inactive object cuts off its whole subtree, whereas a disabled graphic below skips
        // only itself.
        if (!go.ActiveInHierarchy)
            yield break;
        foreach (var graphic in go.GetComponents<Graphic>())
        {
            if (graphic.IsActiveAndEnabled)
                yield return graphic;
        }
        foreach (var child in go.Transform.Children.ToArray())
        {
            foreach (var graphic in Walk(child.GameObject))
                yield return graphic;
        }
    }
}
