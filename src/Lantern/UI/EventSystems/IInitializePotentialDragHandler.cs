namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.InitializePotentialDrag"/>: a press on the object may become a drag.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
