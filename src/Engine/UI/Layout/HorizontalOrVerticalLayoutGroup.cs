namespace Engine.UI;

/// <summary>Places children in one row or one column, <see cref="Spacing"/> apart.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>The gap between two children, in pixels.</summary>
    public float Spacing { get; set; }

    /// <summary>Whether the group sets the children's widths (to their preferred size, plus any share of free space).</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>Whether the group sets the children's heights (to their preferred size, plus any share of free space).</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>Whether children share free space along this axis even without a flexible size.</summary>
    public bool ChildForceExpandWidth { get; set; }

    /// <summary>Whether children share free height even without a flexible size.</summary>
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Whether the children are laid out last first.</summary>
    public bool ReverseArrangement { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    public override float GetMinSize(int axis) => Total(axis, LayoutUtility.GetMinSize);

    public override float GetPreferredSize(int axis) => Total(axis, Preferred);

    /// <summary>
    /// A child whose size the group does not control counts with its present size, since Arrange
    /// will keep it.
    /// </summary>
    float Preferred(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(child, axis) : Size(child, axis);

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>
    /// Sums along the main axis and takes the largest across it: children of 50, 80 and 40 with
    /// spacing 10 give 190 along and 80 across, before padding.
    /// </summary>
    float Total(int axis, Func<RectTransform, int, float> size)
    {
        var children = LaidOutChildren();
        float total = 0;
        foreach (var child in children)
            total = axis == MainAxis ? total + size(child, axis) : Math.Max(total, size(child, axis));
        if (axis == MainAxis && children.Count > 1)
            total += Spacing * (children.Count - 1);
        return total + PaddingOn(axis);
    }

    public override void Arrange()
    {
        var children = LaidOutChildren();
        if (ReverseArrangement)
            children.Reverse();
        int main = MainAxis, cross = 1 - main;
        var rect = RectTransform.Rect;
        float available = (main == 0 ? rect.Width : rect.Height) - PaddingOn(main);
        float crossAvailable = (cross == 0 ? rect.Width : rect.Height) - PaddingOn(cross);

        float used = children.Count > 1 ? Spacing * (children.Count - 1) : 0;
        float flexibleTotal = 0;
        foreach (var child in children)
        {
            used += Preferred(child, main);
            flexibleTotal += Flexible(child, main);
        }
        // Never negative: when the children need more than there is, they keep their preferred
        // lengths and run past the end.
        float free = Math.Max(0, available - used);
        float position = main == 0 ? Padding.Left : Padding.Top;
        // Free space either shifts the row or is shared out below, not both; aligning as well
        // would push stretched children out of the padding.
        if (!Controls(main) || flexibleTotal == 0)
            position += free * AlignmentOnAxis(main);

        foreach (var child in children)
        {
            float length = Preferred(child, main);
            // With 100 free and flexible sizes 1 and 3, the children gain 25 and 75.
            if (Controls(main) && flexibleTotal > 0)
                length += free * Flexible(child, main) / flexibleTotal;
            // A controlled child fills the cross axis when expanding and is otherwise capped at
            // the space inside the padding; an uncontrolled one may exceed it.
            float crossLength = Controls(cross)
                ? (Expands(cross) ? crossAvailable : Math.Min(crossAvailable, LayoutUtility.GetPreferredSize(child, cross)))
                : Size(child, cross);
            float crossStart = (cross == 0 ? Padding.Left : Padding.Top) + (crossAvailable - crossLength) * AlignmentOnAxis(cross);
            if (main == 0)
                Place(child, position, crossStart, length, crossLength);
            else
                Place(child, crossStart, position, crossLength, length);
            position += length + Spacing;
        }
    }

    /// <summary>
    /// Forced expansion sets a floor of 1, so a child with flexible size 3 still gets three times
    /// the share of one with none.
    /// </summary>
    float Flexible(RectTransform child, int axis) =>
        Math.Max(LayoutUtility.GetFlexibleSize(child, axis), Expands(axis) ? 1 : 0);
}
