/*
 * Calls the handler components of scene objects through the interfaces they implement. A caller
 * picks one of the static delegates, each of which pairs a handler interface with the method to
 * call, and passes it to `Execute` for one given object or to `ExecuteHierarchy` to search upwards
 * first. `PointerTracker` sends its events this way. The class keeps no state between calls.
 */
using Engine.Diagnostics;

namespace Engine.EventSystems;

/// <summary>Delivers an event to the handler components of a scene object or of its nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls <paramref name="call"/> on every enabled <typeparamref name="T"/> of <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed)
            return false;
        bool handled = false;
        foreach (var handler in target.GetComponents<T>())
        {
            // Matches the test in `CanHandle`, so an object found by `GetEventHandler` has a
            // component that gets the call. A handler that is not a `Behaviour` has no enabled
            // state and always takes part.
            if (handler is Behaviour { IsActiveAndEnabled: false })
                continue;
            // Set before the call, so a handler that throws still counts as having taken the
            // event.
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                // Logging instead of rethrowing lets the object's other handlers run and the
                // caller finish its own state changes.
                EngineLog.Error($"{e.GetType().Name} in {handler} handling {typeof(T).Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        return handled;
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> upwards that handles the event; that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // Only the nearest handling object gets the event; it does not bubble on to further
        // ancestors.
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, data, call) ? handler : null;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an enabled <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        // A null or destroyed root gives null straight away. The root itself is tested first, then
        // each parent.
        for (var t = root is null || root.IsDestroyed ? null : root.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler =>
        go.GetComponents<T>().Any(h => h is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>
    /// The pointer delegates cast the data, so they need a `PointerEventData`. Other data makes the
    /// cast throw inside `Execute`, which logs it once per handler.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// The selection delegates pass the data on uncast, so any `BaseEventData` will do.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, d) => h.OnUpdateSelected(d);
}
