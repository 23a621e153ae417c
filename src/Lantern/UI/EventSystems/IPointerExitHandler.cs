namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.PointerExit"/>: the pointer left the object.</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}
