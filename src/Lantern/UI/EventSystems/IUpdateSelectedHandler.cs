namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.UpdateSelected"/>: every frame while the object is selected.</summary>
public interface IUpdateSelectedHandler : IEventHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
