using Lantern;
using Lantern.UI.EventSystems;

/// <summary>Relays clicks of its UI element to hot code: first the event with data and object, then the one without arguments.</summary>
public sealed class ItemClick : ScriptComponent, IPointerClickHandler
{
    /// <summary>Raised with the click's event data and this element's scene object.</summary>
    public event Action<PointerEventData, SceneObject>? onPointerClickEvent;

    /// <summary>Raised after <see cref="onPointerClickEvent"/>, for listeners that need no data.</summary>
    public event Action? onPointClickWithoutParam;

    public void OnPointerClick(PointerEventData eventData)
    {
        onPointerClickEvent?.Invoke(eventData, SceneObject);
        onPointClickWithoutParam?.Invoke();
    }
}
