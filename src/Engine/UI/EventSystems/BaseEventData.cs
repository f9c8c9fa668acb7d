namespace Engine.EventSystems;

/// <summary>What every event of the event system carries.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    /// <summary>The event system that sent the event.</summary>
    public EventSystem EventSystem { get; } = eventSystem;

    /// <summary>The event system's selected object; nil when none is.</summary>
    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;

    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as dealt with (<see cref="Used"/>).</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
