namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Drop"/>: a drag ended over the object.</summary>
public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}
