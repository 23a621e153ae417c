using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>The invisible full-canvas area behind a shown dropdown list: a click outside the list closes it.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? Dropdown;

    public void OnPointerClick(PointerEventData eventData) => Dropdown?.Hide();
}
