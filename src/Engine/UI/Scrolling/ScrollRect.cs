using System.Numerics;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by drags and the wheel: it keeps gliding
/// after a release (inertia) and, when elastic, may be pulled past its edges and springs back.
/// Positions are anchored positions of the content; the normalized position is 0 at the left or
/// bottom end and 1 at the right or top end.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far the content may be dragged past its edges.</summary>
    public enum MovementKind
    {
        /// <summary>The content may move anywhere.</summary>
        Unrestricted,
        /// <summary>The content may be pulled past its edges and springs back in about <see cref="Elasticity"/> seconds.</summary>
        Elastic,
        /// <summary>The content stops at its edges.</summary>
        Clamped,
    }

    /// <summary>Wheel notches are turned into this many screen pixels each.</summary>
    const float PixelsPerNotch = 40f;

    /// <summary>
    /// In screen pixels, unlike the content positions, hence the division by CanvasScale in OnDrag.
    /// </summary>
    Vector2 _pointerStart;
    Vector2 _contentStart;
    /// <summary>
    /// The position last reported. It serves both to detect movement and to measure speed while
    /// dragging.
    /// </summary>
    Vector2 _previousPosition;
    /// <summary>
    /// The spring's speed on each axis, carried from frame to frame for SmoothDamp and kept apart
    /// from the glide's Velocity.
    /// </summary>
    Vector2 _springVelocity;
    Scrollbar? _horizontalScrollbar;
    Scrollbar? _verticalScrollbar;

    /// <summary>The rectangle that scrolls: the view's items are its children.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; its own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content scrolls sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content scrolls up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the content's edges.</summary>
    public MovementKind MovementType { get; set; } = MovementKind.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back inside.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content glides on after a drag.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of its speed a glide keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far a notch of the wheel scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Content speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the content is dragged.</summary>
    public bool Dragging { get; private set; }

    /// <summary>Told the normalized position whenever the content moved in a frame.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>The scrollbar that shows and sets the sideways position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => _horizontalScrollbar = Bind(_horizontalScrollbar, value, 0);
    }

    /// <summary>The scrollbar that shows and sets the up-and-down position.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => _verticalScrollbar = Bind(_verticalScrollbar, value, 1);
    }

    /// <summary>The visible rectangle: the viewport, or the view's own rectangle.</summary>
    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    /// <summary>The scroll position from 0 to 1 on each axis (0, 0: the lower-left end).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalizedPosition(0), GetNormalizedPosition(1));
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>The sideways scroll position from 0 (left end) to 1 (right end).</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>The up-and-down scroll position from 0 (bottom end) to 1 (top end).</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops the content's glide.</summary>
    public void StopMovement()
    {
        Velocity = Vector2.Zero;
        _springVelocity = Vector2.Zero;
    }

    /// <summary>Stops the glide when a finger comes down.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    /// <summary>Starts dragging the content.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled)
            return;
        Dragging = true;
        _pointerStart = eventData.Position;
        _contentStart = Content.AnchoredPosition;
    }

    /// <summary>Moves the content with the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || Content is null || !IsActiveAndEnabled)
            return;
        var target = _contentStart + (eventData.Position - _pointerStart) / CanvasScale();
        var position = Constrain(target);
        // Bounds measures the content where it is now, so Offset gets the distance from there to
        // the wanted position.
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementKind.Elastic)
        {
            // The position is now on the edge and offset points back inside, so subtracting the
            // damped amount moves it outwards again. A pull of 100 past the edge of a 400 unit
            // view shows as about 48.
            var view = ViewRect.Rect.Size;
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>Ends the drag; with inertia the content glides on.</summary>
    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    /// <summary>Scrolls the content by the wheel.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        var delta = eventData.ScrollDelta * PixelsPerNotch * ScrollSensitivity / CanvasScale();
        // A positive wheel step lowers the content's Y, which in a list anchored at its top leads
        // towards the first items.
        delta.Y = -delta.Y;
        // With a single scrolling axis the stronger wheel axis drives it. Horizontal only, a step
        // of (0, 1) at scale and sensitivity 1 becomes (0, -40), then (-40, -40), and Constrain
        // drops the Y part.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            delta.X = delta.Y;
        var position = Constrain(Content.AnchoredPosition + delta);
        if (MovementType == MovementKind.Clamped)
            position += Offset(position - Content.AnchoredPosition);
        // Ends a running glide, which would otherwise carry on from the new position.
        StopMovement();
        SetContentPosition(position);
    }

    protected override void LateUpdate()
    {
        if (Content is null)
            return;
        float dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!Dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero) && dt > 0)
        {
            var velocity = Velocity;
            // Each axis is handled by itself, so one may spring back while the other still glides.
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                if (MovementType == MovementKind.Elastic && off != 0)
                {
                    float spring = axis == 0 ? _springVelocity.X : _springVelocity.Y;
                    float current = axis == 0 ? position.X : position.Y;
                    float next = SmoothDamp(current, current + off, ref spring, Elasticity, dt);
                    // The spring only creeps up on its target, so the last hundredth of a unit is
                    // jumped to bring it to rest.
                    if (MathF.Abs(next - (current + off)) < 0.01f)
                    {
                        next = current + off;
                        spring = 0;
                    }
                    Set(ref position, axis, next);
                    // The spring replaces the glide on this axis; otherwise the old speed would
                    // push the content on once it is back inside.
                    Set(ref velocity, axis, 0);
                    Set(ref _springVelocity, axis, spring);
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of the frame rate: at 0.135 a
                    // speed of 1000 is about 367 after half a second and 135 after one, however
                    // many frames that took. Speeds below 1 are set to zero, since decay alone
                    // would keep the glide running long after it is visible.
                    float v = (axis == 0 ? velocity.X : velocity.Y) * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    Set(ref velocity, axis, v);
                    Set(ref position, axis, (axis == 0 ? position.X : position.Y) + v * dt);
                }
                else
                    Set(ref velocity, axis, 0);
            }
            Velocity = velocity;
            if (MovementType == MovementKind.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(Constrain(position));
        }
        // Blends towards this frame's speed, by about a sixth at 60 frames a second, so that one
        // uneven frame does not set the release speed. It needs the old _previousPosition and so
        // comes before the update below.
        if (Dragging && Inertia && dt > 0)
            Velocity = Vector2.Lerp(Velocity, (Content.AnchoredPosition - _previousPosition) / dt, MathF.Min(1, dt * 10));
        if (Content.AnchoredPosition != _previousPosition)
        {
            _previousPosition = Content.AnchoredPosition;
            // Bars are updated first, so handlers of ValueChanged already see them in the new
            // state.
            UpdateScrollbars();
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Keeps the axes that do not scroll where they are.</summary>
    Vector2 Constrain(Vector2 position)
    {
        // Callers must have checked that Content is set.
        var current = Content!.AnchoredPosition;
        return new Vector2(Horizontal ? position.X : current.X, Vertical ? position.Y : current.Y);
    }

    void SetContentPosition(Vector2 position)
    {
        if (Content!.AnchoredPosition != position)
            Content.AnchoredPosition = position;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to lie within the view's edges.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (Content is null || MovementType == MovementKind.Unrestricted)
            return Vector2.Zero;
        var (content, view) = Bounds();
        return new Vector2(
            Horizontal ? AxisOffset(content.XMin + delta.X, content.XMax + delta.X, view.XMin, view.XMax, Content.Pivot.X) : 0,
            Vertical ? AxisOffset(content.YMin + delta.Y, content.YMax + delta.Y, view.YMin, view.YMax, Content.Pivot.Y) : 0);
    }

    /// <summary>
    /// Returns the signed correction for one axis: for a view of 0 to 100, content at 20 to 220
    /// gives -20.
    /// </summary>
    static float AxisOffset(float min, float max, float viewMin, float viewMax, float pivot)
    {
        // Content shorter than the view is treated as if it filled it, with the spare room shared
        // out by the pivot, which leaves one resting place. In a view of 0 to 100, content at 70
        // to 130 with pivot 0 gives -70 and rests at the start; with pivot 1 it gives -30 and
        // rests at the end.
        float excess = (viewMax - viewMin) - (max - min);
        if (excess > 0)
        {
            min -= excess * pivot;
            max += excess * (1 - pivot);
        }
        if (min > viewMin)
            return viewMin - min;
        if (max < viewMax)
            return viewMax - max;
        return 0;
    }

    /// <summary>Content and view in canvas units, in the same frame.</summary>
    (Rect Content, Rect View) Bounds()
    {
        float scale = CanvasScale();
        var c = Content!.ScreenRect;
        var v = ViewRect.ScreenRect;
        return (new Rect(c.X / scale, c.Y / scale, c.Width / scale, c.Height / scale), new Rect(v.X / scale, v.Y / scale, v.Width / scale, v.Height / scale));
    }

    /// <summary>
    /// Screen pixels per canvas unit, taken from the view's width and used for both axes. It is 1
    /// when either width is zero, so callers can divide by it.
    /// </summary>
    float CanvasScale()
    {
        var view = ViewRect;
        float local = view.Rect.Width;
        return local > 0 && view.ScreenRect.Width > 0 ? view.ScreenRect.Width / local : 1f;
    }

    float GetNormalizedPosition(int axis)
    {
        if (Content is null)
            return 0;
        var (content, view) = Bounds();
        float contentMin = axis == 0 ? content.XMin : content.YMin, viewMin = axis == 0 ? view.XMin : view.YMin;
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // With content from -150 to 250 and a view from 0 to 100, the range is 300 and the result
        // 0.5. Content that fits has no range to divide by and reports an end, 0 or 1. Content
        // pulled past an edge gives values outside 0 to 1.
        return range <= 0 ? (viewMin > contentMin ? 1 : 0) : (viewMin - contentMin) / range;
    }

    /// <summary>
    /// Moves the content by the difference between where its lower edge should be and where it is.
    /// The value is not clamped, Horizontal and Vertical are not consulted, and Velocity stays, so
    /// a running glide goes on from the new place.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null || !float.IsFinite(value))
            return;
        var (content, view) = Bounds();
        float contentMin = axis == 0 ? content.XMin : content.YMin, viewMin = axis == 0 ? view.XMin : view.YMin;
        float range = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        // For 0.5 with a range of 300 and a view starting at 0, the content should start at -150;
        // from -100 that is a shift of -50. Content that fits is aligned at its lower edge
        // whatever the value.
        float shift = (viewMin - value * Math.Max(0, range)) - contentMin;
        var position = Content.AnchoredPosition;
        Set(ref position, axis, (axis == 0 ? position.X : position.Y) + shift);
        SetContentPosition(position);
    }

    void UpdateScrollbars()
    {
        if (Content is null)
            return;
        var (content, view) = Bounds();
        // The share is clamped here because SetWithoutNotify stores it as given. Empty content
        // counts as wholly visible.
        if (_horizontalScrollbar is { } h)
            h.SetWithoutNotify(GetNormalizedPosition(0), content.Width > 0 ? Math.Clamp(view.Width / content.Width, 0, 1) : 1);
        if (_verticalScrollbar is { } v)
            v.SetWithoutNotify(GetNormalizedPosition(1), content.Height > 0 ? Math.Clamp(view.Height / content.Height, 0, 1) : 1);
    }

    Scrollbar? Bind(Scrollbar? old, Scrollbar? bar, int axis)
    {
        // The old bar is released first, so a replaced bar no longer moves the content and setting
        // the same bar twice leaves one subscription.
        if (old is not null)
            old.ValueChanged -= axis == 0 ? OnHorizontalBar : OnVerticalBar;
        if (bar is not null)
            bar.ValueChanged += axis == 0 ? OnHorizontalBar : OnVerticalBar;
        return bar;
    }

    void OnHorizontalBar(float value) => SetNormalizedPosition(value, 0);

    void OnVerticalBar(float value) => SetNormalizedPosition(value, 1);

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view's size, keeping the sign of
    /// its input.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below valid when Elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x and stays between 0 and 1 for long frames too. With a
        // smooth time of 0.1 and dt of 0.02, x is 0.4 and exp about 0.67; content 100 units out
        // and at rest then moves to about 93.8.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}
