using Lantern;
using Lantern.UI.EventSystems;

/// <summary>Relays presses and releases of the pointer on its UI element to hot code, each with the event data and this element's scene object.</summary>
public sealed class ItemPointerDownUp : ScriptComponent, IPointerDownHandler, IPointerUpHandler
{
    public event Action<PointerEventData, SceneObject>? onPointerDownEvent;

    public event Action<PointerEventData, SceneObject>? onPointerUpEvent;

    public void OnPointerDown(PointerEventData eventData) => onPointerDownEvent?.Invoke(eventData, SceneObject);

    public void OnPointerUp(PointerEventData eventData) => onPointerUpEvent?.Invoke(eventData, SceneObject);
}
