namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Drag"/>: the pointer moved during a drag of the object.</summary>
public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData eventData);
}
