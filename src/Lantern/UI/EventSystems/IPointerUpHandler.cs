namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.PointerUp"/>: the button that went down on the object was released.</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
