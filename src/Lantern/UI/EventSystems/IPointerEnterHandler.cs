namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.PointerEnter"/>: the pointer entered the object or one of its children.</summary>
public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
