namespace Engine.EventSystems;

/// <summary>Callbacks an <see cref="EventTrigger"/> runs for one kind of event.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId { get; set; }

    public List<Action<BaseEventData>> Callbacks { get; } = [];
}
