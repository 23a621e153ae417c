namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.BeginDrag"/>: a drag of the object starts (the pointer passed the drag threshold).</summary>
public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
