/*
 * Records the UI events that reach an object so that tests can compare whole sequences. Each
 * handler passes its kind and data to Add, which first remembers pointer data and then writes a
 * line unless the kind is ignored. Tests usually replace Log with a list of their own, and giving
 * several recorders the same list yields one order across objects.
 */
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

/// <summary>Handles every UI event kind and writes "object:Kind" to a shared log.</summary>
public sealed class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IDragHandler, IDropHandler, IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public List<string> Log = new();

    /// <summary>Kinds left out of the log (update-selected comes every frame).</summary>
    public HashSet<EventKind> Ignored = [EventKind.UpdateSelected];

    /// <summary>
    /// Null until the first pointer event arrives; tests read click counts, deltas and press
    /// positions from it.
    /// </summary>
    public PointerEventData? LastPointer;

    public void OnPointerEnter(PointerEventData e) => Add(EventKind.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Add(EventKind.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Add(EventKind.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Add(EventKind.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Add(EventKind.PointerClick, e);
    public void OnDrag(PointerEventData e) => Add(EventKind.Drag, e);
    public void OnDrop(PointerEventData e) => Add(EventKind.Drop, e);
    public void OnScroll(PointerEventData e) => Add(EventKind.Scroll, e);
    public void OnUpdateSelected(BaseEventData e) => Add(EventKind.UpdateSelected, e);
    public void OnSelect(BaseEventData e) => Add(EventKind.Select, e);
    public void OnDeselect(BaseEventData e) => Add(EventKind.Deselect, e);
    public void OnMove(AxisEventData e) => Add(EventKind.Move, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Add(EventKind.InitializePotentialDrag, e);
    public void OnBeginDrag(PointerEventData e) => Add(EventKind.BeginDrag, e);
    public void OnEndDrag(PointerEventData e) => Add(EventKind.EndDrag, e);
    public void OnSubmit(BaseEventData e) => Add(EventKind.Submit, e);
    public void OnCancel(BaseEventData e) => Add(EventKind.Cancel, e);

    private void Add(EventKind kind, BaseEventData data)
    {
        // Done before the filter, so an ignored pointer event still updates this. Data of another
        // type leaves the earlier pointer event in place.
        if (data is PointerEventData p)
            LastPointer = p;
        if (!Ignored.Contains(kind))
            Log.Add($"{Name}:{kind}");
    }
}
