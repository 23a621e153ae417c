namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Select"/>: the object became selected.</summary>
public interface ISelectHandler : IEventHandler
{
    void OnSelect(BaseEventData eventData);
}
