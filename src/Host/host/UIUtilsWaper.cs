using Engine.UI;

namespace Host;

/// <summary>The scripts' layout helper.</summary>
public static class UIUtilsWaper
{
    /// <summary>
    /// Marks the rectangle's layout for rebuilding. The engine places rectangles from their anchors
    /// whenever they are read, so the next read already sees the change and nothing waits for a pass.
    /// </summary>
    public static void set_recttrans_dirty(RectTransform rect_trans) => ArgumentNullException.ThrowIfNull(rect_trans);
}
