using Lantern.Events;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>A control that raises <see cref="Clicked"/> on a left click or on submit while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Raised on each click; configured calls from the scene run first.</summary>
    public EngineEvent Clicked = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (CanInteract)
            Clicked.Invoke();
    }
}
