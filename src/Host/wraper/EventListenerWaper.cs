using Engine;
using Engine.EventSystems;

namespace Wraper;

/// <summary>Adds and removes the pointer-event callbacks of user-interface objects for the scripts.</summary>
public static class EventListenerWaper
{
    /// <summary>Removes every pointer-event function of <paramref name="go"/>.</summary>
    public static void RemoveListener(GameObject go)
    {
        if (EventTriggerListener.Get(go, true) is { } listener)
            EngineObject.DestroyImmediate(listener);
    }

    /// <summary>Passes each event of <paramref name="go"/> to <paramref name="target"/> first; the functions run only when a handler there takes it.</summary>
    public static void SetSendEventTarget(GameObject go, GameObject target) => Listener(go).SendEventTarget = target;

    /// <summary>Adds a function called while the pointer is held on <paramref name="go"/>, past a short wait, every few frames.</summary>
    public static void SetOnPressedListener(GameObject go, Action callback) => Listener(go).addCallBack_onPressed(callback);

    /// <summary>Removes the pressed functions of <paramref name="go"/>.</summary>
    public static void RemoveOnPressedListener(GameObject go) => Existing(go, l => l.pressed_feedback_map = null);

    /// <summary>Adds a function called when <paramref name="go"/> is clicked (pressed and released on it); it gets the pointer's event data.</summary>
    public static void SetOnClickListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onClick(callback);

    /// <summary>With <paramref name="all"/> drops every click callback; otherwise only the one added last.</summary>
    public static void RemoveOnClickListener(GameObject go, bool all = false) => Existing(go, l =>
    {
        if (all)
            l.click_feedback_map = null;
        else if (l.click_feedback_map is { Count: > 0 } clicks)
            clicks.RemoveAt(clicks.Count - 1);
    });

    /// <summary>Adds a function called when the pointer is released over <paramref name="go"/>; it gets the pointer's event data.</summary>
    public static void setOnUpListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onUp(callback);

    /// <summary>Removes the up functions of <paramref name="go"/>.</summary>
    public static void RemoveOnUpListener(GameObject go) => Existing(go, l => l.up_feedback_map = null);

    /// <summary>Adds a function called when the pointer goes down on <paramref name="go"/>; it gets the pointer's event data.</summary>
    public static void setOnDownListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onDown(callback);

    /// <summary>Removes the down functions of <paramref name="go"/>.</summary>
    public static void RemoveOnDownListener(GameObject go) => Existing(go, l => l.down_feedback_map = null);

    /// <summary>Adds a function called each frame <paramref name="go"/> is dragged; it gets the pointer's event data.</summary>
    public static void setOnDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onDrag(callback);

    /// <summary>Removes the drag functions of <paramref name="go"/>.</summary>
    public static void RemoveOnDragListener(GameObject go) => Existing(go, l => l.drag_feedback_map = null);

    /// <summary>Adds a function called when the pointer enters <paramref name="go"/>; it gets the pointer's event data.</summary>
    public static void SetOnEnterListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onEnter(callback);

    /// <summary>Removes the enter functions of <paramref name="go"/>.</summary>
    public static void RemoveOnEnterListener(GameObject go) => Existing(go, l => l.enter_feedback_map = null);

    /// <summary>Adds a function called when the pointer leaves <paramref name="go"/>; it gets the pointer's event data.</summary>
    public static void SetOnExitListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onExit(callback);

    /// <summary>Removes the exit functions of <paramref name="go"/>.</summary>
    public static void RemoveOnExitListener(GameObject go) => Existing(go, l => l.exit_feedback_map = null);

    /// <summary>Adds a function called when <paramref name="go"/> becomes the selected object; it gets the event data.</summary>
    public static void SetOnSelectListener(GameObject go, Action<BaseEventData> callback) => Listener(go).addcallback_onselect(callback);

    /// <summary>Removes the select functions of <paramref name="go"/>.</summary>
    public static void RemoveOnSelectListener(GameObject go) => Existing(go, l => l.select_feedback_map = null);

    /// <summary>Adds a function called when a drag of <paramref name="go"/> begins; it gets the pointer's event data.</summary>
    public static void SetOnBeginDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onBeginDrag(callback);

    /// <summary>Removes the begin-drag functions of <paramref name="go"/>.</summary>
    public static void RemoveOnBeginDragListener(GameObject go) => Existing(go, l => l.begindrag_feedback_map = null);

    /// <summary>Adds a function called when a drag of <paramref name="go"/> ends; it gets the pointer's event data.</summary>
    public static void SetOnEndDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onEndDrag(callback);

    /// <summary>Removes the end-drag functions of <paramref name="go"/>.</summary>
    public static void RemoveOnEndDragListener(GameObject go) => Existing(go, l => l.enddrag_feedback_map = null);

    /// <summary>Adds a function called when <paramref name="go"/> stops being the selected object; it gets the event data.</summary>
    public static void SetOnDeSelectListener(GameObject go, Action<BaseEventData> callback) => Listener(go).addcallback_ondeselect(callback);

    /// <summary>Makes <paramref name="go"/> the selected object.</summary>
    public static void SetEventSystemSelected(GameObject go, BaseEventData eventData) => EventSystem.Current?.SetSelectedGameObject(go, eventData);

    /// <summary>Adds a function called when the layout of <paramref name="go"/> is rebuilt.</summary>
    public static void SetOnRectTransformRebuild(GameObject go, Action callback) => Listener(go).addcallback_onRecttransRebuild(callback);

    /// <summary>Removes the layout-rebuild functions of <paramref name="go"/>.</summary>
    public static void RemoveOnRectTransformRebuildListener(GameObject go) => Existing(go, l => l.rectrans_rebuild_feedback_map = null);

    /// <summary>
    /// Get returns null only when told not to add a listener, so the null-forgiving mark holds
    /// here.
    /// </summary>
    static EventTriggerListener Listener(GameObject go) => EventTriggerListener.Get(go)!;

    static void Existing(GameObject go, Action<EventTriggerListener> change)
    {
        if (EventTriggerListener.Get(go, true) is { } listener)
            change(listener);
    }
}
