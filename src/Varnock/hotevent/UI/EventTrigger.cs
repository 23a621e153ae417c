using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Pro.Runtime.Core;

namespace Varnock.Pro.Runtime.UI;

/// <summary>
/// The engine's event trigger with one list of hot events per UI event kind. When it is created, the
/// lists are bound in kind order (0 to 16), each after the one before: every bound event adds one
/// trigger entry of its kind that calls the hot method with the configured arguments (the event's own
/// data is not passed).
/// </summary>
public class EventTrigger : Lantern.UI.EventTrigger
{
    public List<ComplexHotEvent> PointerEnterEvents = new();
    public List<ComplexHotEvent> PointerExitEvents = new();
    public List<ComplexHotEvent> PointerDownEvents = new();
    public List<ComplexHotEvent> PointerUpEvents = new();
    public List<ComplexHotEvent> PointerClickEvents = new();
    public List<ComplexHotEvent> DragEvents = new();
    public List<ComplexHotEvent> DropEvents = new();
    public List<ComplexHotEvent> ScrollEvents = new();
    public List<ComplexHotEvent> UpdateSelectedEvents = new();
    public List<ComplexHotEvent> SelectEvents = new();
    public List<ComplexHotEvent> DeselectEvents = new();
    public List<ComplexHotEvent> MoveEvents = new();
    public List<ComplexHotEvent> InitializePotentialDragEvents = new();
    public List<ComplexHotEvent> BeginDragEvents = new();
    public List<ComplexHotEvent> EndDragEvents = new();
    public List<ComplexHotEvent> SubmitEvents = new();
    public List<ComplexHotEvent> CancelEvents = new();

    /// <summary>Binds <paramref name="events"/> in order, each to a new trigger entry of kind <paramref name="eventType"/>; completes when all are bound or skipped.</summary>
    public async Task RegEvent(List<ComplexHotEvent>? events, int eventType)
    {
        if (events is null)
            return;
        foreach (var hotEvent in events.ToArray())
        {
            if (hotEvent is null || await HotEventBinding.BindWithArguments(hotEvent, this) is not { } call)
                continue;
            var entry = new EventTriggerEntry((EventKind)eventType);
            entry.Callback.AddListener(_ => call());
            Entries.Add(entry);
        }
    }

    protected override void OnComponentAwake()
    {
        base.OnComponentAwake();
        HotEventBinding.Run(SetUp, this);
    }

    private async Task SetUp()
    {
        List<ComplexHotEvent>[] lists =
        [
            PointerEnterEvents, PointerExitEvents, PointerDownEvents, PointerUpEvents, PointerClickEvents, DragEvents,
            DropEvents, ScrollEvents, UpdateSelectedEvents, SelectEvents, DeselectEvents, MoveEvents,
            InitializePotentialDragEvents, BeginDragEvents, EndDragEvents, SubmitEvents, CancelEvents,
        ];
        for (var kind = 0; kind < lists.Length; kind++)
            await RegEvent(lists[kind], kind);
    }
}
