namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Deselect"/>: the object lost the selection.</summary>
public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(BaseEventData eventData);
}
