using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a user-interface object: a rectangle placed by anchors in its parent's rectangle.
/// The anchored position (the pivot's offset from the anchor reference point) is kept when the parent
/// changes size; the local position, the pivot's offset from the parent's pivot as for any transform,
/// follows it. Setting the local position directly moves the anchored position with it. Rotation is
/// not applied to rectangles.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchoredPosition;
    Vector3 _syncedLocalPosition;

    /// <summary>The size last reported to size-change handlers; none before the first check.</summary>
    internal Vector2? ReportedSize;

    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle (0,0 its lower-left corner, 1,1 its upper right).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => KeepAnchoredPosition(() => _anchorMin = value);
    }

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => KeepAnchoredPosition(() => _anchorMax = value);
    }

    /// <summary>The point the rectangle is placed and scaled by, as a fraction of its own size (0.5,0.5 its centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => KeepAnchoredPosition(() => _pivot = value);
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => KeepAnchoredPosition(() => _sizeDelta = value);
    }

    /// <summary>The pivot's offset from the anchors' reference point, kept when the parent changes size.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            _anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * _pivot;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in the pixels of the screen, from its lower-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            var (pivot, scale) = PlaceInCanvas();
            var rect = Rect;
            float factor = RootCanvasScale();
            var min = (pivot + rect.Min * scale) * factor;
            var size = rect.Size * scale * factor;
            return new Rect(MathF.Min(min.X, min.X + size.X), MathF.Min(min.Y, min.Y + size.Y), MathF.Abs(size.X), MathF.Abs(size.Y));
        }
    }

    Vector2 Size
    {
        get
        {
            if (IsCanvasRoot)
                return CanvasSize();
            var parentSize = ParentRect.Size;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    RectTransform? ParentRectTransform => Parent as RectTransform;

    /// <summary>A root canvas, or a rectangle without a rectangle parent, fills the screen.</summary>
    bool IsCanvasRoot => ParentRectTransform is null;

    Rect ParentRect => ParentRectTransform?.Rect ?? new Rect(0, 0, CanvasSize().X, CanvasSize().Y);

    Vector2 AnchorReference()
    {
        if (IsCanvasRoot)
            return Vector2.Zero;
        var parent = ParentRect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return parent.PointAt(anchor);
    }

    /// <summary>The pivot in canvas units from the canvas's lower-left corner, and the accumulated scale.</summary>
    (Vector2 Pivot, Vector2 Scale) PlaceInCanvas()
    {
        Sync();
        if (ParentRectTransform is not { } parent)
            return (CanvasSize() * _pivot, LocalScale.XY());
        var (parentPivot, parentScale) = parent.PlaceInCanvas();
        return (parentPivot + LocalPosition.XY() * parentScale, parentScale * LocalScale.XY());
    }

    Vector2 CanvasSize()
    {
        float factor = RootCanvasScale();
        return new Vector2(Screen.Width, Screen.Height) / factor;
    }

    float RootCanvasScale()
    {
        var root = this;
        while (root.ParentRectTransform is { } parent)
            root = parent;
        var canvas = root.GameObject.GetComponent<Canvas>();
        return canvas is null || !(canvas.ScaleFactor > 0) ? 1f : canvas.ScaleFactor;
    }

    void KeepAnchoredPosition(Action change)
    {
        Sync();
        change();
        Sync();
    }

    /// <summary>Adopts a local position set through the transform, then places the pivot by the anchored position.</summary>
    void Sync()
    {
        var local = LocalPosition;
        if (local != _syncedLocalPosition)
            _anchoredPosition = local.XY() - AnchorReference();
        var placed = new Vector3(_anchoredPosition + AnchorReference(), local.Z);
        if (placed != local)
            LocalPosition = placed;
        _syncedLocalPosition = placed;
    }

    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform rect)
        {
            _anchorMin = rect._anchorMin;
            _anchorMax = rect._anchorMax;
            _pivot = rect._pivot;
            _sizeDelta = rect._sizeDelta;
            _anchoredPosition = rect._anchoredPosition;
            _syncedLocalPosition = rect._syncedLocalPosition;
        }
    }
}
