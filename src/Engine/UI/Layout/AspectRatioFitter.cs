/*
 * Fits a rectangle to a width-to-height ratio, from one of its own sides or from its parent's
 * size. LayoutRebuilder calls Fit after the children and after any ContentSizeFitter on the same
 * object, so the size read here already includes their results. Fit works out the wanted size and
 * SetSize turns it into anchors and a size delta.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Keeps its rectangle at <see cref="AspectRatio"/> (width / height) in the way <see cref="Mode"/> says.</summary>
public sealed class AspectRatioFitter : Behaviour
{
    public enum AspectMode
    {
        None,
        WidthControlsHeight,
        HeightControlsWidth,
        /// <summary>As large as fits inside the parent.</summary>
        FitInParent,
        /// <summary>As small as covers the parent.</summary>
        EnvelopeParent,
    }

    public AspectMode Mode { get; set; }

    public float AspectRatio { get; set; } = 1;

    internal void Fit()
    {
        // The negated comparison also rejects NaN, which would otherwise spread into the sizes.
        if (Mode == AspectMode.None || !(AspectRatio > 0) || !float.IsFinite(AspectRatio))
            return;
        var rect = (RectTransform)Transform;
        var size = rect.Rect.Size;
        var parent = rect.Parent is RectTransform p ? p.Rect.Size : new Vector2(Screen.Width, Screen.Height);
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
                SetSize(rect, new Vector2(size.X, size.X / AspectRatio), parent, fillAnchors: false);
                break;
            case AspectMode.HeightControlsWidth:
                SetSize(rect, new Vector2(size.Y * AspectRatio, size.Y), parent, fillAnchors: false);
                break;
            default:
                bool parentWider = parent.Y > 0 && parent.X / parent.Y > AspectRatio;
                // For a 200 by 100 parent and ratio 1, parentWider is true: FitInParent goes by
                // height and gives 100 by 100, EnvelopeParent goes by width and gives 200 by 200.
                bool byHeight = Mode == AspectMode.FitInParent ? parentWider : !parentWider;
                var fitted = byHeight ? new Vector2(parent.Y * AspectRatio, parent.Y) : new Vector2(parent.X, parent.X / AspectRatio);
                SetSize(rect, fitted, parent, fillAnchors: true);
                break;
        }
    }

    static void SetSize(RectTransform rect, Vector2 size, Vector2 parent, bool fillAnchors)
    {
        if (fillAnchors)
        {
            if (rect.AnchorMin != Vector2.Zero)
                rect.AnchorMin = Vector2.Zero;
            if (rect.AnchorMax != Vector2.One)
                rect.AnchorMax = Vector2.One;
            if (rect.AnchoredPosition != Vector2.Zero)
                rect.AnchoredPosition = Vector2.Zero;
        }
        // The delta is relative to the anchor span, so the anchors must be set first. With full
        // anchors, 100 by 100 in a 200 by 100 parent gives (-100, 0).
        var delta = size - parent * (rect.AnchorMax - rect.AnchorMin);
        if (Vector2.DistanceSquared(delta, rect.SizeDelta) > 1e-6f)
            rect.SizeDelta = delta;
    }
}
