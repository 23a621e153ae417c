using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>
/// Raises callbacks for any of the seventeen UI event kinds, as listed in <see cref="Entries"/> (in list
/// order, every entry of the kind). It handles only kinds that have an entry, so other events pass on to
/// its parents (a trigger for presses inside a scroll view does not stop the view from being dragged).
/// </summary>
public class EventTrigger : Behaviour, IEventKindFilter,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public List<EventTriggerEntry> Entries = new();

    public bool Handles(EventKind kind) => Entries.Exists(e => e is not null && e.Kind == kind);

    public virtual void OnPointerEnter(PointerEventData eventData) => Raise(EventKind.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Raise(EventKind.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Raise(EventKind.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Raise(EventKind.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Raise(EventKind.PointerClick, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Raise(EventKind.Drag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Raise(EventKind.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Raise(EventKind.Scroll, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Raise(EventKind.UpdateSelected, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Raise(EventKind.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Raise(EventKind.Deselect, eventData);

    public virtual void OnMove(AxisEventData eventData) => Raise(EventKind.Move, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventKind.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Raise(EventKind.BeginDrag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Raise(EventKind.EndDrag, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Raise(EventKind.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Raise(EventKind.Cancel, eventData);

    private void Raise(EventKind kind, BaseEventData data)
    {
        foreach (var entry in Entries.ToArray())
        {
            if (entry is not null && entry.Kind == kind)
                entry.Callback?.Invoke(data);
        }
    }
}
