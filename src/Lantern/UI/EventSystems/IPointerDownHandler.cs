namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.PointerDown"/>: a pointer button went down on the object.</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
