using Engine;
using Engine.EventSystems;

namespace Wraper;

/// <summary>Adds and removes the pointer-event callbacks of user-interface objects for the scripts.</summary>
public static class EventListenerWaper
{
    public static void RemoveListener(GameObject go)
    {
        if (EventTriggerListener.Get(go, true) is { } listener)
            EngineObject.DestroyImmediate(listener);
    }

    public static void SetSendEventTarget(GameObject go, GameObject target) => Listener(go).SendEventTarget = target;

    public static void SetOnPressedListener(GameObject go, Action callback) => Listener(go).addCallBack_onPressed(callback);

    public static void RemoveOnPressedListener(GameObject go) => Existing(go, l => l.pressed_feedback_map = null);

    public static void SetOnClickListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onClick(callback);

    /// <summary>With <paramref name="all"/> drops every click callback; otherwise only the one added last.</summary>
    public static void RemoveOnClickListener(GameObject go, bool all = false) => Existing(go, l =>
    {
        if (all)
            l.click_feedback_map = null;
        else if (l.click_feedback_map is { Count: > 0 } clicks)
            clicks.RemoveAt(clicks.Count - 1);
    });

    public static void setOnUpListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onUp(callback);

    public static void RemoveOnUpListener(GameObject go) => Existing(go, l => l.up_feedback_map = null);

    public static void setOnDownListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onDown(callback);

    public static void RemoveOnDownListener(GameObject go) => Existing(go, l => l.down_feedback_map = null);

    public static void setOnDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onDrag(callback);

    public static void RemoveOnDragListener(GameObject go) => Existing(go, l => l.drag_feedback_map = null);

    public static void SetOnEnterListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onEnter(callback);

    public static void RemoveOnEnterListener(GameObject go) => Existing(go, l => l.enter_feedback_map = null);

    public static void SetOnExitListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onExit(callback);

    public static void RemoveOnExitListener(GameObject go) => Existing(go, l => l.exit_feedback_map = null);

    public static void SetOnSelectListener(GameObject go, Action<BaseEventData> callback) => Listener(go).addcallback_onselect(callback);

    public static void RemoveOnSelectListener(GameObject go) => Existing(go, l => l.select_feedback_map = null);

    public static void SetOnBeginDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onBeginDrag(callback);

    public static void RemoveOnBeginDragListener(GameObject go) => Existing(go, l => l.begindrag_feedback_map = null);

    public static void SetOnEndDragListener(GameObject go, Action<PointerEventData> callback) => Listener(go).addCallBack_onEndDrag(callback);

    public static void RemoveOnEndDragListener(GameObject go) => Existing(go, l => l.enddrag_feedback_map = null);

    public static void SetOnDeSelectListener(GameObject go, Action<BaseEventData> callback) => Listener(go).addcallback_ondeselect(callback);

    public static void SetEventSystemSelected(GameObject go, BaseEventData eventData) => EventSystem.Current?.SetSelectedGameObject(go, eventData);

    public static void SetOnRectTransformRebuild(GameObject go, Action callback) => Listener(go).addcallback_onRecttransRebuild(callback);

    public static void RemoveOnRectTransformRebuildListener(GameObject go) => Existing(go, l => l.rectrans_rebuild_feedback_map = null);

    static EventTriggerListener Listener(GameObject go) => EventTriggerListener.Get(go)!;

    static void Existing(GameObject go, Action<EventTriggerListener> change)
    {
        if (EventTriggerListener.Get(go, true) is { } listener)
            change(listener);
    }
}
