namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Submit"/>: the submit key while the object is selected.</summary>
public interface ISubmitHandler : IEventHandler
{
    void OnSubmit(BaseEventData eventData);
}
