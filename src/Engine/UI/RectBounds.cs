using System.Numerics;

namespace Engine.UI;

/// <summary>Bounds of user-interface rectangles expressed in another rectangle's local units.</summary>
public static class RectBounds
{
    /// <summary>The box around <paramref name="target"/> and its active descendants, in <paramref name="space"/>'s local units (from its pivot).</summary>
    public static (Vector2 Min, Vector2 Max) Relative(RectTransform space, RectTransform target)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Include(target, ref min, ref max);
        var screen = space.ScreenRect;
        var local = space.Rect;
        var scale = new Vector2(local.Width > 0 ? screen.Width / local.Width : 1, local.Height > 0 ? screen.Height / local.Height : 1);
        return (ToLocal(min), ToLocal(max));

        Vector2 ToLocal(Vector2 p) => local.Min + (p - screen.Min) / scale;
    }

    static void Include(Transform node, ref Vector2 min, ref Vector2 max)
    {
        if (node is RectTransform rect)
        {
            var r = rect.ScreenRect;
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        foreach (var child in node.Children)
        {
            if (child.GameObject.ActiveSelf)
                Include(child, ref min, ref max);
        }
    }
}
