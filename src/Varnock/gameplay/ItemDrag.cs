using Lantern;
using Lantern.UI.EventSystems;

/// <summary>Relays the begin, moves and end of a drag of its UI element to hot code, each with the event data and this element's scene object.</summary>
public sealed class ItemDrag : ScriptComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public event Action<PointerEventData, SceneObject>? beginDragEvent;

    public event Action<PointerEventData, SceneObject>? dragHandlerEvent;

    public event Action<PointerEventData, SceneObject>? endDragHandlerEvent;

    public void OnBeginDrag(PointerEventData eventData) => beginDragEvent?.Invoke(eventData, SceneObject);

    public void OnDrag(PointerEventData eventData) => dragHandlerEvent?.Invoke(eventData, SceneObject);

    public void OnEndDrag(PointerEventData eventData) => endDragHandlerEvent?.Invoke(eventData, SceneObject);
}
