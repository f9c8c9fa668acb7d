/*
 * Turns one pointer's samples into enter, exit, press, drag, click, drop and scroll events.
 * Process raycasts at the sample's position, updates hover, then handles press, drag and release
 * in that order, so a sample that is both pressed and released completes within one call. Leave
 * closes whatever is still open when PointerInputModule drops the pointer. Data carries the state
 * from frame to frame: Press fills its press and drag targets, and Release clears them.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>The press, drag and hover state of one pointer, and the events it sends.</summary>
sealed class PointerTracker(EventSystem eventSystem, int pointerId)
{
    const float DoubleClickSeconds = 0.3f;

    readonly EventSystem _eventSystem = eventSystem;
    readonly List<RaycastResult> _hits = [];
    /// <summary>
    /// Press target of the last release, null if a drag took the press over; Press compares against
    /// it to count repeated clicks.
    /// </summary>
    GameObject? _lastPress;
    bool _hasPosition;

    public PointerEventData Data { get; } = new(eventSystem) { PointerId = pointerId, Button = PointerEventData.InputButton.Left };

    public void Process(PointerSample sample)
    {
        var position = sample.Position;
        Data.Reset();
        // Must run before Position is overwritten. The first sample has no predecessor, so its
        // delta is zero instead of a jump from the default position.
        Data.Delta = _hasPosition ? position - Data.Position : Vector2.Zero;
        Data.Position = position;
        Data.ScrollDelta = sample.Scroll;
        _hasPosition = true;

        var hits = _hits;
        GraphicRaycaster.RaycastAll(position, hits);
        Data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var over = hits.Count > 0 ? hits[0].GameObject : null;

        // A lifted finger neither hovers nor is held, so it exits here, before Release; Release
        // still gets the object under it and can click.
        HandleEnterAndExit(sample.Hovers || sample.Held || sample.Pressed ? over : null);
        if (sample.Pressed)
            Press(over);
        if (sample.Held)
            ProcessDrag();
        if (sample.Released)
            Release(over);
        if (Data.ScrollDelta != Vector2.Zero)
            ExecuteEvents.ExecuteHierarchy(over, Data, ExecuteEvents.Scroll);
    }

    /// <summary>The pointer went away: ends a press or drag it still had and leaves what it hovered.</summary>
    public void Leave()
    {
        // After an ordinary release both are already null, so PointerUp is not sent a second time.
        if (Data.PointerPress is not null || Data.PointerDrag is not null)
            Release(null);
        HandleEnterAndExit(null);
    }

    void Press(GameObject? over)
    {
        Data.EligibleForClick = true;
        Data.Dragging = false;
        Data.PressPosition = Data.Position;
        Data.PointerPressRaycast = Data.PointerCurrentRaycast;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != _eventSystem.CurrentSelectedGameObject)
            _eventSystem.SetSelectedGameObject(null, Data);

        // The object that handles PointerDown takes the press; failing that, the click handler
        // does, so an object that only handles clicks can still be pressed.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, Data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.RealtimeSinceStartup;
        // Timed from press to press: presses on one object at 10.0, 10.2 and 10.6 s count 1, 2, 1,
        // as the last gap exceeds 0.3 s.
        Data.ClickCount = pressed is not null && pressed == _lastPress && now - Data.ClickTime < DoubleClickSeconds ? Data.ClickCount + 1 : 1;
        Data.ClickTime = now;
        Data.PointerPress = pressed;
        Data.RawPointerPress = over;

        Data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (Data.PointerDrag is not null)
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.InitializePotentialDrag);

        if (selectable is not null)
            _eventSystem.SetSelectedGameObject(selectable, Data);
    }

    void ProcessDrag()
    {
        if (Data.PointerDrag is null || Data.PointerDrag.IsDestroyed)
            return;
        // Distance is measured from the press position, so slow movement adds up. With a threshold
        // of 10, an offset of (6, 8) gives 100 >= 100 and starts the drag.
        if (!Data.Dragging && Vector2.DistanceSquared(Data.Position, Data.PressPosition) >= _eventSystem.PixelDragThreshold * _eventSystem.PixelDragThreshold)
        {
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.BeginDrag);
            Data.Dragging = true;
        }
        if (!Data.Dragging || !Data.IsPointerMoving)
            return;
        // When another object owns the drag, the pressed one gets PointerUp and loses its click.
        // If both are the same object, the press survives and can still click on release.
        if (Data.PointerPress != Data.PointerDrag)
        {
            ExecuteEvents.Execute(Data.PointerPress, Data, ExecuteEvents.PointerUp);
            Data.EligibleForClick = false;
            Data.PointerPress = null;
            Data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.Drag);
    }

    void Release(GameObject? over)
    {
        ExecuteEvents.Execute(Data.PointerPress, Data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to resolve to the pressed object; otherwise an active drag
        // drops here, before EndDrag and while PointerDrag is still set.
        if (Data.PointerPress is not null && Data.PointerPress == clickHandler && Data.EligibleForClick)
            ExecuteEvents.Execute(Data.PointerPress, Data, ExecuteEvents.PointerClick);
        else if (Data.PointerDrag is not null && Data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, Data, ExecuteEvents.Drop);

        Data.EligibleForClick = false;
        _lastPress = Data.PointerPress;
        Data.PointerPress = null;
        Data.RawPointerPress = null;
        if (Data.PointerDrag is not null && Data.Dragging)
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.EndDrag);
        Data.Dragging = false;
        Data.PointerDrag = null;
    }

    void HandleEnterAndExit(GameObject? target)
    {
        if (target is null || Data.PointerEnter is null || Data.PointerEnter.IsDestroyed)
        {
            // Iterates over a copy, so Hovered may change while exit handlers run.
            foreach (var hovered in Data.Hovered.ToArray())
                ExecuteEvents.Execute(hovered, Data, ExecuteEvents.PointerExit);
            Data.Hovered.Clear();
            Data.PointerEnter = null;
            if (target is null)
                return;
        }
        if (Data.PointerEnter == target)
            return;

        // Ancestors shared by both objects get no events: moving between two siblings exits one
        // and enters the other, while their parent stays hovered.
        var common = CommonAncestor(Data.PointerEnter, target);
        for (var t = Data.PointerEnter?.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, Data, ExecuteEvents.PointerExit);
            Data.Hovered.Remove(t.GameObject);
        }
        Data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, Data, ExecuteEvents.PointerEnter);
            Data.Hovered.Add(t.GameObject);
        }
    }

    /// <summary>
    /// Nearest transform on both parent chains, counting the objects themselves; null means
    /// separate trees, so both chains are walked to their roots.
    /// </summary>
    static Transform? CommonAncestor(GameObject? a, GameObject b)
    {
        if (a is null)
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            for (var u = b.Transform; u is not null; u = u.Parent)
            {
                if (t == u)
                    return t;
            }
        }
        return null;
    }
}
