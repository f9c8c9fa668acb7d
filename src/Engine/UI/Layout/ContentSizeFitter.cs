using System.Numerics;

namespace Engine.UI;

/// <summary>Sizes its rectangle to the minimum or preferred size of its content (its layout group or layout element).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    /// <summary>How a fitter sizes its rectangle along one axis.</summary>
    public enum FitMode
    {
        /// <summary>The size along this axis is left as it is.</summary>
        Unconstrained,
        /// <summary>The size along this axis becomes the content's minimum size.</summary>
        MinSize,
        /// <summary>The size along this axis becomes the content's preferred size.</summary>
        PreferredSize,
    }

    /// <summary>How the width follows the content.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>How the height follows the content.</summary>
    public FitMode VerticalFit { get; set; }

    internal void Fit()
    {
        var rect = (RectTransform)Transform;
        var size = rect.SizeDelta;
        var target = new Vector2(Fitted(rect, 0, HorizontalFit, size.X), Fitted(rect, 1, VerticalFit, size.Y));
        if (target != size)
            rect.SizeDelta = target;
    }

    static float Fitted(RectTransform rect, int axis, FitMode mode, float current)
    {
        // Returning the current delta leaves this axis unchanged in Fit.
        if (mode == FitMode.Unconstrained)
            return current;
        float wanted = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        float anchorsSpan = (axis == 0 ? rect.AnchorMax.X - rect.AnchorMin.X : rect.AnchorMax.Y - rect.AnchorMin.Y);
        float parent = rect.Parent is RectTransform p ? (axis == 0 ? p.Rect.Width : p.Rect.Height) : 0;
        // The anchors already supply part of the size: a wanted 120 with anchors spanning half of
        // a 200-wide parent needs a delta of 20.
        return wanted - anchorsSpan * parent;
    }
}
