namespace Lantern.UI.EventSystems;

/// <summary>Receives <see cref="EventKind.Scroll"/>: the wheel scrolled over the object.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}
