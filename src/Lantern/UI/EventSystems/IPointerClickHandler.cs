namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.PointerClick"/>: a press and release on the same object, without a drag in between.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
