/*
 * Answers size queries for fitters and layout groups. An enabled LayoutElement is asked first, and
 * a negative value there means unset, so the query falls through to an enabled LayoutGroup and
 * then to a default. Groups call back here for their children, which makes measuring recursive.
 */
namespace Engine.UI;

/// <summary>The minimum, preferred and flexible sizes of a rectangle along an axis (0 horizontal, 1 vertical).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        Element(rect) is { } e && (axis == 0 ? e.MinWidth : e.MinHeight) is var v and >= 0 ? v
        : Group(rect) is { } g ? g.GetMinSize(axis) : 0;

    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        if (Element(rect) is { } e && (axis == 0 ? e.PreferredWidth : e.PreferredHeight) is var v and >= 0)
            return v;
        if (Group(rect) is { } g)
            return g.GetPreferredSize(axis);
        // Without either source the present size serves, raised to the minimum: a 100-wide
        // rectangle with minimum 150 prefers 150.
        return Math.Max(GetMinSize(rect, axis), axis == 0 ? rect.Rect.Width : rect.Rect.Height);
    }

    /// <summary>
    /// Only a layout element supplies this; a nested group's flexibility is not looked up.
    /// </summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        Element(rect) is { } e && (axis == 0 ? e.FlexibleWidth : e.FlexibleHeight) is var v and >= 0 ? v : 0;

    public static bool IgnoresLayout(RectTransform rect) => Element(rect) is { IgnoreLayout: true };

    static LayoutElement? Element(RectTransform rect) => rect.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e ? e : null;

    static LayoutGroup? Group(RectTransform rect) => rect.GameObject.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g ? g : null;
}
