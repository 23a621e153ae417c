namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Cancel"/>: the cancel key while the object is selected.</summary>
public interface ICancelHandler : IEventHandler
{
    void OnCancel(BaseEventData eventData);
}
