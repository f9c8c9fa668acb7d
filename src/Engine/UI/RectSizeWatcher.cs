/*
 * Walks the tree parent first, comparing each active rectangle's size with the one stored on it,
 * so a child resized by its parent's handler is reported in the same pass.
 */
namespace Engine.UI;

/// <summary>Tells the <see cref="IRectSizeChangedHandler"/> components of a tree whose rectangles changed size since the last check.</summary>
static class RectSizeWatcher
{
    public static void Check(Transform node)
    {
        // Skipped branches keep their stored sizes, so a change made while inactive is reported
        // once they are active again.
        if (!node.GameObject.ActiveInHierarchy)
            return;
        if (node is RectTransform rect)
        {
            var size = rect.Rect.Size;
            if (rect.ReportedSize != size)
            {
                bool first = rect.ReportedSize is null;
                // Stored before the handlers run, so a handler that resizes this rectangle again
                // is called at the next check.
                rect.ReportedSize = size;
                if (!first)
                    Notify(rect);
            }
        }
        using var children = new PooledSnapshot<Transform>(node.Children);
        foreach (var child in children.Items)
            Check(child);
    }

    static void Notify(RectTransform rect)
    {
        foreach (var handler in rect.GameObject.GetComponents<IRectSizeChangedHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false })
                continue;
            try
            {
                handler.OnRectTransformDimensionsChange();
            }
            catch (Exception e)
            {
                Diagnostics.EngineLog.Error($"{e.GetType().Name} in {handler} after a size change: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
