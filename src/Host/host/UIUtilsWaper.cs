using Engine.UI;

namespace Host;

/// <summary>The scripts' layout helper.</summary>
public static class UIUtilsWaper
{
    /// <summary>
    /// Rebuilds the layout of <paramref name="rect_trans"/> and what lies below it: the engine has no
    /// deferred layout pass, so the rebuild a later pass would do happens here.
    /// </summary>
    public static void set_recttrans_dirty(RectTransform rect_trans) => LayoutRebuilder.ForceRebuildLayoutImmediate(rect_trans);
}
