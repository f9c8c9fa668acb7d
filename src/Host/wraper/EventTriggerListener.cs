using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Calls the callbacks registered for each pointer and selection event its object receives, adds a
/// long press that repeats while the pointer stays down, reports size changes of the object's
/// rectangle, and can hand events to a send target first.
/// </summary>
public class EventTriggerListener : EventTrigger, IRectSizeChangedHandler
{
    /// <summary>The functions called when it becomes the selected object.</summary>
    public List<Action<BaseEventData>>? select_feedback_map;
    /// <summary>The functions called when it is the selected object, each frame.</summary>
    public List<Action<BaseEventData>>? updateselect_feedback_map;
    /// <summary>The functions called when it stops being the selected object.</summary>
    public List<Action<BaseEventData>>? deselect_feedback_map;
    /// <summary>The functions called when it is clicked.</summary>
    public List<Action<PointerEventData>>? click_feedback_map;
    /// <summary>The functions called when the pointer is released over it.</summary>
    public List<Action<PointerEventData>>? up_feedback_map;
    /// <summary>The functions called when the pointer goes down on it.</summary>
    public List<Action<PointerEventData>>? down_feedback_map;
    /// <summary>The functions called when the pointer enters it.</summary>
    public List<Action<PointerEventData>>? enter_feedback_map;
    /// <summary>The functions called when the pointer leaves it.</summary>
    public List<Action<PointerEventData>>? exit_feedback_map;
    /// <summary>The functions called when it is dragged, each frame.</summary>
    public List<Action<PointerEventData>>? drag_feedback_map;
    /// <summary>The functions called when a drag of it begins.</summary>
    public List<Action<PointerEventData>>? begindrag_feedback_map;
    /// <summary>The functions called when a drag of it ends.</summary>
    public List<Action<PointerEventData>>? enddrag_feedback_map;
    /// <summary>The functions called when something dragged is dropped on it.</summary>
    public List<Action<PointerEventData>>? drop_feedback_map;
    /// <summary>The functions called when the pointer stays down on it past the long-press time, every few frames.</summary>
    public List<Action>? pressed_feedback_map;
    /// <summary>The functions called when its rectangle changes size.</summary>
    public List<Action>? rectrans_rebuild_feedback_map;

    GameObject? _target;
    /// <summary>
    /// Set by pointer down and cleared by up or exit. Sliding off the object therefore ends the
    /// hold, and coming back without a new press does not resume it.
    /// </summary>
    bool _touch_down;
    /// <summary>
    /// Seconds held since the last pointer down, counted only while long-press callbacks are
    /// registered.
    /// </summary>
    float _touch_time;
    /// <summary>
    /// Stays true after the pointer is released, because the click arrives later and has to be
    /// recognised as the end of a long press; the next pointer down clears it.
    /// </summary>
    bool _pressed;
    /// <summary>
    /// Number of Update calls since the long press began, used to space the repeats.
    /// </summary>
    int _press_frame;

    /// <summary>Hold time in seconds that turns a touch into a long press.</summary>
    public float ThresholdClickPress = 0.3f;

    /// <summary>Frames between repeated long-press calls.</summary>
    public int _press_execute_duraction = 5;

    /// <summary>An object that receives each event first; the functions run only when a handler there takes it. Nil: none.</summary>
    public GameObject? SendEventTarget
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>True while the pointer is down on the object.</summary>
    public bool IsTouchDown
    {
        get => _touch_down;
        set => _touch_down = value;
    }

    /// <summary>True once the pointer has stayed down past the long-press time.</summary>
    public bool IsPressed
    {
        get => _pressed;
        set => _pressed = value;
    }

    /// <summary>The listener on <paramref name="go"/>; one is added if there is none, unless <paramref name="only_get"/>.</summary>
    public static EventTriggerListener? Get(GameObject go, bool only_get = false)
    {
        var listener = go.GetComponent<EventTriggerListener>();
        if (listener is null && !only_get)
            listener = go.AddComponent<EventTriggerListener>();
        return listener;
    }

    /// <summary>Adds a function called when the pointer stays down on it past the long-press time, every few frames.</summary>
    public virtual void addCallBack_onPressed(Action callback) => Add(ref pressed_feedback_map, callback);
    /// <summary>Adds a function called when it is clicked.</summary>
    public virtual void addCallBack_onClick(Action<PointerEventData> callback) => Add(ref click_feedback_map, callback);
    /// <summary>Adds a function called when the pointer goes down on it.</summary>
    public virtual void addCallBack_onDown(Action<PointerEventData> callback) => Add(ref down_feedback_map, callback);
    /// <summary>Adds a function called when the pointer enters it.</summary>
    public virtual void addCallBack_onEnter(Action<PointerEventData> callback) => Add(ref enter_feedback_map, callback);
    /// <summary>Adds a function called when the pointer leaves it.</summary>
    public virtual void addCallBack_onExit(Action<PointerEventData> callback) => Add(ref exit_feedback_map, callback);
    /// <summary>Adds a function called when the pointer is released over it.</summary>
    public virtual void addCallBack_onUp(Action<PointerEventData> callback) => Add(ref up_feedback_map, callback);
    /// <summary>Adds a function called when it is dragged, each frame.</summary>
    public virtual void addCallBack_onDrag(Action<PointerEventData> callback) => Add(ref drag_feedback_map, callback);
    /// <summary>Adds a function called when a drag of it begins.</summary>
    public virtual void addCallBack_onBeginDrag(Action<PointerEventData> callback) => Add(ref begindrag_feedback_map, callback);
    /// <summary>Adds a function called when a drag of it ends.</summary>
    public virtual void addCallBack_onEndDrag(Action<PointerEventData> callback) => Add(ref enddrag_feedback_map, callback);
    /// <summary>Adds a function called when it becomes the selected object.</summary>
    public virtual void addcallback_onselect(Action<BaseEventData> callback) => Add(ref select_feedback_map, callback);
    /// <summary>Adds a function called when it stops being the selected object.</summary>
    public virtual void addcallback_ondeselect(Action<BaseEventData> callback) => Add(ref deselect_feedback_map, callback);
    /// <summary>Adds a function called when its rectangle changes size.</summary>
    public virtual void addcallback_onRecttransRebuild(Action callback) => Add(ref rectrans_rebuild_feedback_map, callback);

    /// <summary>Calls every callback of the list in order; the length is read again each turn, so callbacks added meanwhile run too.</summary>
    public virtual void ExtrudeCallBack(List<Action>? callbacks)
    {
        for (int i = 0; callbacks is not null && i < callbacks.Count; i++)
            callbacks[i]?.Invoke();
    }

    /// <summary>Calls every function of the list with <paramref name="eventData"/>.</summary>
    public virtual void ExtrudeCallBack(List<Action<BaseEventData>>? callbacks, BaseEventData eventData)
    {
        for (int i = 0; callbacks is not null && i < callbacks.Count; i++)
            callbacks[i]?.Invoke(eventData);
    }

    /// <summary>Calls every function of the list with <paramref name="eventData"/>.</summary>
    public virtual void ExtrudeCallBack(List<Action<PointerEventData>>? callbacks, PointerEventData eventData)
    {
        for (int i = 0; callbacks is not null && i < callbacks.Count; i++)
            callbacks[i]?.Invoke(eventData);
    }

    /// <summary>Calls the down functions and starts timing a long press.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        _touch_time = 0;
        _touch_down = true;
        _pressed = false;
        base.OnPointerDown(eventData);
        PassOn(eventData, ExecuteEvents.PointerDown);
        ExtrudeCallBack(down_feedback_map, eventData);
    }

    /// <summary>Calls the up functions and ends a long press.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
        _touch_down = false;
        base.OnPointerUp(eventData);
        PassOn(eventData, ExecuteEvents.PointerUp);
        ExtrudeCallBack(up_feedback_map, eventData);
    }

    /// <summary>Calls the exit functions and ends a long press.</summary>
    public override void OnPointerExit(PointerEventData eventData)
    {
        _touch_down = false;
        base.OnPointerExit(eventData);
        PassOn(eventData, ExecuteEvents.PointerExit);
        ExtrudeCallBack(exit_feedback_map, eventData);
    }

    /// <summary>Calls the enter functions.</summary>
    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        PassOn(eventData, ExecuteEvents.PointerEnter);
        ExtrudeCallBack(enter_feedback_map, eventData);
    }

    /// <summary>The click that ends a long press is swallowed.</summary>
    public override void OnPointerClick(PointerEventData eventData)
    {
        // Returns before the base call, so neither the base trigger, the send target nor the
        // callbacks see this click. Update sets _pressed only when long-press callbacks exist, so
        // without them a click counts however long the touch was held.
        if (_pressed)
            return;
        base.OnPointerClick(eventData);
        if (PassedOn(eventData, ExecuteEvents.PointerClick))
            ExtrudeCallBack(click_feedback_map, eventData);
    }

    /// <summary>Calls the select functions.</summary>
    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (PassedOn(eventData, ExecuteEvents.Select))
            ExtrudeCallBack(select_feedback_map, eventData);
    }

    /// <summary>Calls the deselect functions.</summary>
    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (PassedOn(eventData, ExecuteEvents.Deselect))
            ExtrudeCallBack(deselect_feedback_map, eventData);
    }

    /// <summary>Calls the functions of each frame the object is selected.</summary>
    public override void OnUpdateSelected(BaseEventData eventData)
    {
        base.OnUpdateSelected(eventData);
        if (PassedOn(eventData, ExecuteEvents.UpdateSelected))
            ExtrudeCallBack(updateselect_feedback_map, eventData);
    }

    /// <summary>Calls the drop functions.</summary>
    public override void OnDrop(PointerEventData eventData)
    {
        base.OnDrop(eventData);
        if (PassedOn(eventData, ExecuteEvents.Drop))
            ExtrudeCallBack(drop_feedback_map, eventData);
    }

    /// <summary>Calls the drag functions.</summary>
    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (PassedOn(eventData, ExecuteEvents.Drag))
            ExtrudeCallBack(drag_feedback_map, eventData);
    }

    /// <summary>Calls the begin-drag functions.</summary>
    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        if (PassedOn(eventData, ExecuteEvents.BeginDrag))
            ExtrudeCallBack(begindrag_feedback_map, eventData);
    }

    /// <summary>Calls the end-drag functions.</summary>
    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (PassedOn(eventData, ExecuteEvents.EndDrag))
            ExtrudeCallBack(enddrag_feedback_map, eventData);
    }

    /// <summary>
    /// Adds the drag kinds that have callbacks here to whatever the base class already handles; an
    /// empty list counts like null. The preparatory InitializePotentialDrag is wanted if either
    /// drag or begin-drag callbacks exist. For other kinds the base answer stands.
    /// </summary>
    protected override bool Handles(EventTriggerType kind) => base.Handles(kind) || kind switch
    {
        EventTriggerType.BeginDrag => begindrag_feedback_map is { Count: > 0 },
        EventTriggerType.Drag => drag_feedback_map is { Count: > 0 },
        EventTriggerType.EndDrag => enddrag_feedback_map is { Count: > 0 },
        EventTriggerType.InitializePotentialDrag => drag_feedback_map is { Count: > 0 } || begindrag_feedback_map is { Count: > 0 },
        _ => false,
    };

    /// <summary>Calls the size-change functions.</summary>
    public void OnRectTransformDimensionsChange()
    {
        if (rectrans_rebuild_feedback_map is not null)
            ExtrudeCallBack(rectrans_rebuild_feedback_map);
    }

    protected override void Update()
    {
        // Time is not counted without a callback, so one added in the middle of a touch waits the
        // full threshold from then on.
        if (pressed_feedback_map is not { Count: > 0 } || !_touch_down)
            return;
        if (!_pressed)
        {
            // With 0.125 s a frame and a threshold of 0.3 the sums are 0.125, 0.25 and 0.375, so
            // the third Update starts the long press and goes on to make the first call in the
            // same frame.
            _touch_time += Time.DeltaTime;
            if (ThresholdClickPress <= _touch_time)
                _pressed = true;
            if (!_pressed)
                return;
            _press_frame = 0;
        }
        int frame = _press_frame;
        // Advanced before the callbacks run, so an exception in one of them does not repeat the
        // same frame number.
        _press_frame = frame + 1;
        // With 5 the calls come at frames 0, 5 and 10. The first test avoids a remainder by zero;
        // zero or a negative value turns the calls off, though the touch still counts as a long
        // press and its click is swallowed.
        if (_press_execute_duraction > 0 && frame % _press_execute_duraction == 0)
            ExtrudeCallBack(pressed_feedback_map);
    }

    /// <summary>
    /// Without a send target, true. With one, the event goes to the target as the same kind of event
    /// first, and the callbacks run only if a handler there took it.
    /// </summary>
    bool PassedOn<T>(BaseEventData eventData, Action<T, BaseEventData> kind) where T : class, IEventSystemHandler =>
        _target is null || ExecuteEvents.Execute(_target, eventData, kind);

    /// <summary>Hands the event to the send target, if there is one, as the same kind of event.</summary>
    void PassOn<T>(BaseEventData eventData, Action<T, BaseEventData> kind) where T : class, IEventSystemHandler =>
        ExecuteEvents.Execute(_target, eventData, kind);

    /// <summary>
    /// Takes the field by reference so that a newly created list is stored in it. Duplicates are
    /// kept: a callback added twice runs twice.
    /// </summary>
    static void Add<T>(ref List<T>? list, T callback) => (list ??= []).Add(callback);
}
