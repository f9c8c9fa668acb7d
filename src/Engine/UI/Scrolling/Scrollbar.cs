using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A bar whose handle shows a position (<see cref="Value"/>, 0 … 1) and the visible share
/// (<see cref="Size"/>); dragging on the bar moves the position.
/// </summary>
public sealed class Scrollbar : Behaviour, IInitializePotentialDragHandler, IDragHandler, IPointerDownHandler
{
    /// <summary>Which way a scrollbar lies and its value grows.</summary>
    public enum BarDirection
    {
        /// <summary>Horizontal; the value grows to the right.</summary>
        LeftToRight,
        /// <summary>Horizontal; the value grows to the left.</summary>
        RightToLeft,
        /// <summary>Vertical; the value grows upwards.</summary>
        BottomToTop,
        /// <summary>Vertical; the value grows downwards.</summary>
        TopToBottom,
    }

    /// <summary>The handle's least share of the bar, so that a long list's handle stays visible and can be grabbed.</summary>
    const float MinimumHandleSize = 0.05f;

    float _value;
    float _size = 0.2f;

    /// <summary>The handle, a child whose anchors the bar sets.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Which way the handle moves as the value grows.</summary>
    public BarDirection Direction { get; set; } = BarDirection.LeftToRight;

    /// <summary>The handle's position from 0 to 1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            // NaN would pass through Math.Clamp, so non-finite input becomes 0 first.
            float clamped = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            if (clamped == _value)
                return;
            _value = clamped;
            UpdateHandle();
            ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The handle's share of the bar, from 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            UpdateHandle();
        }
    }

    public event Action<float>? ValueChanged;

    /// <summary>
    /// Only the drawn handle and its travel use the minimum; Size still returns the real share.
    /// </summary>
    float HandleSize => Math.Max(_size, MinimumHandleSize);

    bool IsVertical => Direction is BarDirection.BottomToTop or BarDirection.TopToBottom;

    bool IsReversed => Direction is BarDirection.RightToLeft or BarDirection.TopToBottom;

    /// <summary>
    /// Raising the event here would send the clamped value back to the ScrollRect and cancel a pull
    /// past its edge.
    /// </summary>
    internal void SetWithoutNotify(float value, float size)
    {
        _value = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
        _size = size;
        UpdateHandle();
    }

    /// <summary>Takes the drag, so that the view behind does not.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    /// <summary>Moves the handle to the pointer.</summary>
    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);

    /// <summary>Moves the handle with the pointer.</summary>
    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    /// <summary>
    /// Centres the handle on the pointer: on a bar 200 long with a handle of 50 the travel is 150,
    /// so a point 100 along gives (100 - 25) / 150 = 0.5.
    /// </summary>
    void MoveTo(Vector2 screenPoint)
    {
        var bar = ((RectTransform)Transform).ScreenRect;
        float length = IsVertical ? bar.Height : bar.Width;
        float handle = length * HandleSize;
        float travel = length - handle;
        // A handle as long as the bar has nowhere to go, and dividing by its travel would fail.
        if (travel <= 0)
            return;
        float along = (IsVertical ? screenPoint.Y - bar.Y : screenPoint.X - bar.X) - handle / 2;
        float value = Math.Clamp(along / travel, 0, 1);
        Value = IsReversed ? 1 - value : value;
    }

    void UpdateHandle()
    {
        if (HandleRect is null)
            return;
        float size = HandleSize;
        // Value 0.5 with size 0.25 spans the anchors 0.375 to 0.625. Anchors count from the left
        // or bottom, so reversed directions flip the value.
        float start = (IsReversed ? 1 - _value : _value) * (1 - size);
        int axis = IsVertical ? 1 : 0;
        var min = HandleRect.AnchorMin;
        var max = HandleRect.AnchorMax;
        if (axis == 0)
        {
            min = new Vector2(start, 0);
            max = new Vector2(start + size, 1);
        }
        else
        {
            min = new Vector2(0, start);
            max = new Vector2(1, start + size);
        }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
        // With no extra size or shift, the handle fills exactly the area between its anchors and
        // follows the bar when it is resized.
        HandleRect.SizeDelta = Vector2.Zero;
        HandleRect.AnchoredPosition = Vector2.Zero;
    }
}
