using System.Numerics;

namespace Engine.EventSystems;

/// <summary>The state of one pointer (the mouse or a touch) as the event system tracks it.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    /// <summary>Which pointer: the finger's id, or the mouse's.</summary>
    public int PointerId { get; internal set; }

    /// <summary>The mouse button of the event.</summary>
    public InputButton Button { get; internal set; }

    /// <summary>Screen position in pixels from the lower-left corner.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The wheel's movement of the event.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over, among those that take enter and exit events.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged, or nil.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>What the pointer is over now.</summary>
    public RaycastResult PointerCurrentRaycast { get; internal set; }

    /// <summary>What the pointer was over when it went down.</summary>
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>The objects the pointer is over, from <see cref="PointerEnter"/> up to its root.</summary>
    public List<GameObject> Hovered { get; } = [];

    /// <summary>Whether releasing the pointer now makes a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the pointer is dragging.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The number of clicks in a row (2: a double click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled seconds since start of the last click.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Whether the pointer moved this frame.</summary>
    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    /// <summary>A line for logs: the pointer's id and position and the objects it presses and drags.</summary>
    public override string ToString() => $"pointer {PointerId} at {Position}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}";
}
