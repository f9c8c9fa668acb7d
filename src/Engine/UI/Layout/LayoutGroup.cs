using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those that do not ignore layout), from the upper-left
/// corner inside <see cref="Padding"/>, aligned by <see cref="ChildAlignment"/> when they leave room.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>The space kept free inside the group's edges.</summary>
    public RectOffset Padding { get; set; } = new();

    /// <summary>Where the children lie in the group when they do not fill it.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The group's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children this group places, in order.</summary>
    protected List<RectTransform> LaidOutChildren()
    {
        var children = new List<RectTransform>();
        foreach (var child in Transform.Children)
        {
            if (child is RectTransform rect && child.GameObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rect))
                children.Add(rect);
        }
        return children;
    }

    /// <summary>The least size the children need along <paramref name="axis"/> (0: width, 1: height).</summary>
    public abstract float GetMinSize(int axis);

    /// <summary>The size the children would like along <paramref name="axis"/> (0: width, 1: height).</summary>
    public abstract float GetPreferredSize(int axis);

    /// <summary>Sets the positions (and, where the group controls them, the sizes) of the children.</summary>
    public abstract void Arrange();

    /// <summary>The fraction of free space left of (or above) the children for the alignment along an axis.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int index = (int)ChildAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    /// <summary>Places a child with its upper-left corner at (<paramref name="x"/>, <paramref name="y"/>) from the group's upper-left corner, y growing downwards.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft)
            child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft)
            child.AnchorMax = topLeft;
        var size = new Vector2(width, height);
        if (child.SizeDelta != size)
            child.SizeDelta = size;
        var pivot = child.Pivot;
        var position = new Vector2(x + pivot.X * width, -y - (1 - pivot.Y) * height);
        if (child.AnchoredPosition != position)
            child.AnchoredPosition = position;
    }

    protected static float Size(RectTransform rect, int axis) => axis == 0 ? rect.Rect.Width : rect.Rect.Height;
}
