using Engine.Diagnostics;

namespace Engine.EventSystems;

/// <summary>
/// Takes every pointer, drag, selection, move, submit and cancel event sent to its object and runs
/// the entries of <see cref="Triggers"/> for that kind. Subclasses extend the handlers and call the
/// base first. A drag or scroll that the trigger does not handle goes on to the nearest handler above
/// it, so that a trigger on a row of a scroll view leaves the view scrollable.
/// </summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The entries: each an event kind and what it runs.</summary>
    public List<EventTriggerEntry> Triggers { get; set; } = [];

    /// <summary>Whether this trigger does something with events of <paramref name="kind"/>.</summary>
    protected virtual bool Handles(EventTriggerType kind)
    {
        foreach (var entry in Triggers)
        {
            if (entry.EventId == kind)
                return true;
        }
        return false;
    }

    void Run(EventTriggerType kind, BaseEventData eventData)
    {
        if (!Handles(kind) && PassUp(kind, eventData))
            return;
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId != kind)
                continue;
            foreach (var callback in entry.Callbacks.ToArray())
            {
                try
                {
                    callback(eventData);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"{e.GetType().Name} in an event trigger entry of {this} for {kind}: {e.Message}\n{e.StackTrace}");
                }
            }
        }
    }

    /// <summary>Hands an unhandled drag or scroll to the nearest handler above; false for every other kind.</summary>
    bool PassUp(EventTriggerType kind, BaseEventData eventData)
    {
        var parent = Transform.Parent?.GameObject;
        switch (kind)
        {
            case EventTriggerType.InitializePotentialDrag:
                ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.InitializePotentialDrag);
                return true;
            case EventTriggerType.BeginDrag:
                // A press that became a drag of something above is no click, as when that had taken the drag itself.
                if (eventData is PointerEventData pointer && TakesDrag(parent))
                    pointer.EligibleForClick = false;
                ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.BeginDrag);
                return true;
            case EventTriggerType.Drag:
                ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.Drag);
                return true;
            case EventTriggerType.EndDrag:
                ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.EndDrag);
                return true;
            case EventTriggerType.Scroll:
                ExecuteEvents.ExecuteHierarchy(parent, eventData, ExecuteEvents.Scroll);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether a drag passed up from below <paramref name="go"/> reaches a handler that takes it, not only triggers that pass it on.</summary>
    static bool TakesDrag(GameObject? go)
    {
        var handler = ExecuteEvents.GetEventHandler<IBeginDragHandler>(go);
        if (handler is null)
            return false;
        foreach (var component in handler.GetComponents<IBeginDragHandler>())
        {
            if (component is Behaviour { IsActiveAndEnabled: false })
                continue;
            if (component is not EventTrigger trigger || trigger.Handles(EventTriggerType.BeginDrag))
                return true;
        }
        return TakesDrag(handler.Transform.Parent?.GameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    /// <summary>Runs the entries of the pointer coming down before a possible drag.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    /// <summary>Runs the wheel entries.</summary>
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    /// <summary>Runs the entries of a move key while the object is selected.</summary>
    public virtual void OnMove(BaseEventData eventData) => Run(EventTriggerType.Move, eventData);
    /// <summary>Runs the entries of the submit key while the object is selected.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);
    /// <summary>Runs the entries of the cancel key while the object is selected.</summary>
    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);
}
