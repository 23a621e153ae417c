namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.EndDrag"/>: a drag of the object ends.</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
