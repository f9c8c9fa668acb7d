using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>
/// Routes the pointer (the mouse, which is also touch 0) to the topmost graphic under it each frame,
/// and keeps the selected object. Events go to the nearest object, from the hit one upwards, that
/// handles them. The first enabled event system is the current one; others stay idle.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static readonly List<EventSystem> s_enabled = [];

    PointerInputModule? _pointer;
    bool _selecting;

    /// <summary>The first enabled event system; nil when none is.</summary>
    public static EventSystem? Current => s_enabled.Count > 0 ? s_enabled[0] : null;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>The selected object; nil when none is.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>The state of the pointer as of this frame's processing.</summary>
    public PointerEventData PointerData => Pointer.Data;

    PointerInputModule Pointer => _pointer ??= new PointerInputModule(this);

    /// <summary>Whether the pointer is over a graphic that takes ray casts.</summary>
    public bool IsPointerOverGameObject() => GraphicRaycaster.RaycastAll(Input.MousePosition.XY()).Count > 0;

    /// <summary>
    /// Whether the finger with id <paramref name="pointerId"/> is over a graphic that takes ray casts;
    /// a negative id asks about the mouse pointer. A finger not on the screen this frame is over nothing.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0)
            return IsPointerOverGameObject();
        return Input.TryGetTouchByFingerId(pointerId, out var touch) && GraphicRaycaster.RaycastAll(touch.Position).Count > 0;
    }

    /// <summary>The graphics under `screenPoint` that take ray casts, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint) => GraphicRaycaster.RaycastAll(screenPoint);

    /// <summary>Deselects the selected object and selects <paramref name="selected"/>, sending both their events.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data = null)
    {
        if (_selecting || selected == CurrentSelectedGameObject)
            return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.Deselect);
            CurrentSelectedGameObject = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void Update()
    {
        if (Current != this)
            return;
        if (CurrentSelectedGameObject is { IsDestroyed: true })
            CurrentSelectedGameObject = null;
        Pointer.Process();
        if (CurrentSelectedGameObject is not null)
            ExecuteEvents.Execute(CurrentSelectedGameObject, new BaseEventData(this), ExecuteEvents.UpdateSelected);
    }
}
