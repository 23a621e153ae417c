namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Move"/>: a navigation move while the object is selected.</summary>
public interface IMoveHandler : IEventHandler
{
    void OnMove(AxisEventData eventData);
}
