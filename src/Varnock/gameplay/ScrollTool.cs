using Lantern;
using Lantern.Tweening;
using Lantern.UI;
using Lantern.UI.EventSystems;

/// <summary>
/// Snaps a horizontal scroll view to pages. At the end of a drag the view is switched off and slides,
/// in 0.2 seconds, to the page the drag reached: one page on (or back) when it moved more than
/// <see cref="dragSucessRate"/> of a page from the current one, else back to the current page; it is
/// switched on again when the slide ends. Pages never go below 0 or above <see cref="pangeCount"/> − 1.
/// Goes on the scroll view's object, so it hears that view's drags.
/// </summary>
public sealed class ScrollTool : ScriptComponent, IEndDragHandler
{
    private const float SnapSeconds = 0.2f;

    public ScrollView? scrollRect;

    /// <summary>How many pages the content holds.</summary>
    public int pangeCount;

    /// <summary>The part of a page a drag must cover to turn the page.</summary>
    public float dragSucessRate;

    /// <summary>The normalized scroll distance between neighbouring pages.</summary>
    public float perPage;

    public int currentPage;

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scrollRect is null)
            return;
        var p = scrollRect.HorizontalNormalizedPosition;
        var d = perPage * currentPage - p;
        scrollRect.Enabled = false;
        if (MathF.Abs(d) > perPage * dragSucessRate)
            currentPage = Math.Clamp(d > 0 ? currentPage - 1 : currentPage + 1, 0, Math.Max(0, pangeCount - 1));
        var view = scrollRect;
        Tweens.To(() => view.HorizontalNormalizedPosition, v => view.HorizontalNormalizedPosition = v, perPage * currentPage, SnapSeconds, view)
            .OnComplete(() => view.Enabled = true);
    }

    private void OnEnable()
    {
        currentPage = 0;
        // One page (or none) has no distance between pages: everything snaps to the start.
        perPage = pangeCount > 1 ? 1f / (pangeCount - 1) : 0;
    }
}
