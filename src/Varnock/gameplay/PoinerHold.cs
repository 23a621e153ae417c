using Lantern;
using Lantern.UI.EventSystems;

/// <summary>
/// Raises <see cref="pointerHoldEvent"/> in every physics step while the pointer is held on its UI
/// element, with the event data of the press. A press starts the hold, a release ends it, and so does
/// switching the element off: its release would never reach it, and the hold would run on once it is back.
/// </summary>
public sealed class PoinerHold : ScriptComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>True from a press on the element until the release (or until the element is switched off).</summary>
    public bool isHold;

    private PointerEventData? _pressData;

    public event Action<PointerEventData>? pointerHoldEvent;

    public void OnPointerDown(PointerEventData eventData)
    {
        isHold = true;
        _pressData = eventData;
    }

    public void OnPointerUp(PointerEventData eventData) => isHold = false;

    private void FixedUpdate()
    {
        if (isHold && _pressData is not null)
            pointerHoldEvent?.Invoke(_pressData);
    }

    private void OnDisable()
    {
        isHold = false;
        _pressData = null;
    }
}
