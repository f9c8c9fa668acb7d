using System.Numerics;
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Covers its rectangle except for a hole over a target element, as a frame of eight triangles, and
/// lets the pointer through only inside the target. The hole is measured when the target is set.
/// </summary>
public class HoleMask : Graphic
{
    RectTransform? _target;
    Vector3 _targetMin;
    Vector3 _targetMax;
    bool _canRefresh = true;
    RectTransform? _cacheTrans;

    protected override void Awake() => _cacheTrans = RectTransform;

    /// <summary>Sets the element the hole is cut over (nil for no hole) and measures the hole.</summary>
    public virtual void SetTarget(RectTransform? target)
    {
        _target = target;
        _canRefresh = true;
        _RefreshView();
    }

    /// <summary>Stores new hole corners and asks for a rebuild, unless both are unchanged.</summary>
    public void _SetTarget(Vector3 min, Vector3 max)
    {
        if (min == _targetMin && max == _targetMax)
            return;
        _targetMin = min;
        _targetMax = max;
        SetVerticesDirty();
    }

    /// <summary>Measures the hole over the target again, once after each `SetTarget`.</summary>
    public void _RefreshView()
    {
        if (!_canRefresh)
            return;
        _canRefresh = false;
        if (EngineObject.IsNullOrDestroyed(_target))
        {
            _targetMin = _targetMax = Vector3.Zero;
            SetVerticesDirty();
            return;
        }
        var (min, max) = RectBounds.Relative(_cacheTrans ?? RectTransform, _target);
        _SetTarget(new Vector3(min, 0), new Vector3(max, 0));
    }

    protected override void OnPopulateMesh(UIVertexBuffer buffer)
    {
        if (_targetMin == Vector3.Zero && _targetMax == Vector3.Zero)
        {
            base.OnPopulateMesh(buffer);
            return;
        }
        buffer.Clear();
        var rect = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        float w = rect.Width, h = rect.Height;
        var color = Color;
        Vector2[] corners =
        [
            new(-w * pivot.X, (1 - pivot.Y) * h),
            new((1 - pivot.X) * w, (1 - pivot.Y) * h),
            new((1 - pivot.X) * w, -h * pivot.Y),
            new(-w * pivot.X, -h * pivot.Y),
            new(_targetMin.X, _targetMax.Y),
            new(_targetMax.X, _targetMax.Y),
            new(_targetMax.X, _targetMin.Y),
            new(_targetMin.X, _targetMin.Y),
        ];
        foreach (var corner in corners)
            buffer.AddVertex(corner, color, Vector2.Zero);
        buffer.AddTriangle(4, 0, 1);
        buffer.AddTriangle(4, 1, 5);
        buffer.AddTriangle(5, 1, 2);
        buffer.AddTriangle(5, 2, 6);
        buffer.AddTriangle(6, 2, 3);
        buffer.AddTriangle(6, 3, 7);
        buffer.AddTriangle(7, 3, 0);
        buffer.AddTriangle(7, 0, 4);
    }

    /// <summary>A point on the mask blocks the pointer unless it lies inside the target's current rectangle.</summary>
    public override bool Raycast(Vector2 screenPoint)
    {
        if (!base.Raycast(screenPoint))
            return false;
        return EngineObject.IsNullOrDestroyed(_target) || !_target.ScreenRect.Contains(screenPoint);
    }
}
