using Lantern.Events;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>One entry of an <see cref="EventTrigger"/>: an event kind and the callback it raises with the event's data.</summary>
public sealed class EventTriggerEntry
{
    public EventKind Kind;

    public EngineEvent<BaseEventData> Callback = new();

    public EventTriggerEntry()
    {
    }

    public EventTriggerEntry(EventKind kind) => Kind = kind;
}
