using Lantern;
using Lantern.UI;
using Lantern.UI.EventSystems;

/// <summary>
/// Lets a horizontal scroll view sit inside a vertical one: a drag that starts mainly vertically
/// (<see cref="isShouldSendDragEvent"/>) is handed, begin, moves and end, to <see cref="parentScrollRect"/>
/// and the own view stops scrolling sideways; any other drag scrolls the own view and the outer one
/// hears nothing. Goes on the inner view's object.
/// </summary>
public sealed class ScrollRectDragBubble : ScriptComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollView? parentScrollRect;

    /// <summary>The own view, found when enabled.</summary>
    public ScrollView? scrollRect;

    /// <summary>True while the current drag goes to the outer view.</summary>
    public bool isShouldSendDragEvent;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        isShouldSendDragEvent = MathF.Abs(moved.Y) > MathF.Abs(moved.X);
        if (scrollRect is not null)
            scrollRect.Horizontal = !isShouldSendDragEvent;
        if (isShouldSendDragEvent)
            parentScrollRect?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (isShouldSendDragEvent)
            parentScrollRect?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isShouldSendDragEvent)
            parentScrollRect?.OnEndDrag(eventData);
    }

    private void OnEnable() => scrollRect = GetComponent<ScrollView>();
}
