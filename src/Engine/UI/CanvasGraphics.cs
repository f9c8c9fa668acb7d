namespace Engine.UI;

/// <summary>The graphics of the enabled root canvases in drawing order: canvases by sorting order, children after parents.</summary>
static class CanvasGraphics
{
    static readonly List<Canvas> s_roots = [];

    /// <summary>Fills <paramref name="into"/> with each active and enabled graphic and its root canvas.</summary>
    public static void CollectInDrawOrder(List<(Graphic Graphic, Canvas Canvas)> into)
    {
        into.Clear();
        Canvas.CollectRootCanvasesInOrder(s_roots);
        try
        {
            foreach (var canvas in s_roots)
                Walk(canvas.GameObject, canvas, into);
        }
        finally
        {
            s_roots.Clear();
        }
    }

    static void Walk(GameObject go, Canvas canvas, List<(Graphic, Canvas)> into)
    {
        if (!go.ActiveInHierarchy)
            return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
                into.Add((graphic, canvas));
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].GameObject, canvas, into);
    }
}
