/*
 * Drives paging and nested scrolling through real pointer drags. The paging cases build a
 * ScrollTool over a ScrollView, set page and position together, drag, release and step the host
 * until the snap has ended. The nested case puts a horizontal strip with a ScrollRectDragBubble
 * inside a vertical list and checks which of the two moves. Inertia is off in both fixtures, so
 * the content does not glide on after the release and exact positions can be compared.
 */
using System.Numerics;
using Lantern;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public class ScrollTests : WidgetTest
{
    public ScrollTests() => NewEventSystem();

    // A 200 × 200 view at (100, 100) over a row of pages 200 wide each; 0.25 of normalized position per page of five.
    private ScrollTool Pages(int pages, int contentPages = 5)
    {
        var view = ImageBox(NewCanvas(), "pages", 100, 100, 200, 200);
        // Switched off until the tool has its fields: perPage is already right when this method
        // returns, so it is worked out on waking and would miss values set later.
        view.SceneObject.SetActive(false);
        view.SceneObject.AddComponent<RectMask>();
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = Box(view, "row", 0, 0, 200 * contentPages, 200);
        scroll.Vertical = false;
        scroll.Inertia = false;
        var tool = view.SceneObject.AddComponent<ScrollTool>();
        tool.scrollRect = scroll;
        tool.pangeCount = pages;
        tool.dragSucessRate = 0.2f;
        view.SceneObject.SetActive(true);
        return tool;
    }

    /// <summary>
    /// A negative dx pulls the row left and raises the normalized position: -24 is 24 / 800 = 0.03,
    /// so page 1 goes from 0.25 to 0.28.
    /// </summary>
    private void DragBy(float dx, bool release = true) => Pointer.Drag(new Vector2(200, 200), new Vector2(200 + dx, 200), steps: 4, release);

    // Drags move the content pixel for pixel: 8 pixels are 0.01 of the 800 pixels the row can scroll.
    [Theory]
    [InlineData(1, -24, 0.28f, 1)]
    [InlineData(1, -80, 0.35f, 2)]
    [InlineData(1, 80, 0.15f, 0)]
    [InlineData(4, 80, 0.9f, 3)]
    [InlineData(2, -48, 0.56f, 3)]
    public void A_released_drag_turns_the_page_when_it_passed_the_threshold_and_snaps_back_otherwise(int page, float dx, float released, int expectedPage)
    {
        var tool = Pages(5);
        var scroll = tool.scrollRect!;
        // Five pages have four gaps, hence 1 / 4 = 0.25 for each page.
        Assert.Equal((0, 0.25f), (tool.currentPage, tool.perPage));
        // No drag led to this page, so the tool's page and the view's position are set together;
        // otherwise the snap would start from a page that is not on screen.
        tool.currentPage = page;
        scroll.HorizontalNormalizedPosition = page * 0.25f;

        // The pointer stays down so the dragged position can be read before the snap changes it.
        // With a rate of 0.2 and pages 0.25 apart, a move of 0.03 falls back, while 0.06 turns the
        // page.
        DragBy(dx, release: false);
        Assert.Equal(released, scroll.HorizontalNormalizedPosition, 4);
        Pointer.Release();
        // The view is disabled while the page snaps and is enabled again once the steps below have
        // finished the move.
        Assert.False(scroll.Enabled);
        Host.Step(10);

        Assert.Equal(expectedPage, tool.currentPage);
        Assert.Equal(expectedPage * 0.25f, scroll.HorizontalNormalizedPosition, 4);
        Assert.True(scroll.Enabled);
    }

    [Theory]
    [InlineData(0, 120)]
    [InlineData(4, -120)]
    public void Pulling_past_either_end_stays_on_the_end_page(int page, float dx)
    {
        var tool = Pages(5);
        var scroll = tool.scrollRect!;
        tool.currentPage = page;
        scroll.HorizontalNormalizedPosition = page * 0.25f;

        DragBy(dx, release: false);
        var released = scroll.HorizontalNormalizedPosition;
        Pointer.Release();
        Host.Step(10);

        // Proves the drag really left the 0 to 1 range; without this the case could pass on a drag
        // that had been clamped. The exact overshoot is left open.
        Assert.True(released < 0 || released > 1, $"released at {released}");
        Assert.Equal(page, tool.currentPage);
        Assert.Equal(page * 0.25f, scroll.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_one_page_or_none_every_drag_snaps_back_to_the_start(int pages)
    {
        // Two pages of content leave 200 pixels to scroll, so the drag of 80 does move the row,
        // even though the tool counts one page or none.
        var tool = Pages(pages, contentPages: 2);
        var scroll = tool.scrollRect!;
        // One page has no gaps and zero pages would give a negative count, yet both must yield 0
        // rather than an infinite or negative step.
        Assert.Equal(0f, tool.perPage);

        DragBy(-80);
        Host.Step(10);

        Assert.Equal(0, tool.currentPage);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);
        Assert.True(scroll.Enabled);
        Assert.Empty(Errors);
    }

    // An outer 300 × 300 vertical list at (100, 100); its top row is a horizontal strip over (100..400, 250..400).
    private (ScrollView Outer, ScrollView Inner, ScrollRectDragBubble Bubble) Nested()
    {
        var outerView = ImageBox(NewCanvas(), "list", 100, 100, 300, 300);
        outerView.SceneObject.AddComponent<RectMask>();
        var outer = outerView.SceneObject.AddComponent<ScrollView>();
        outer.Content = Box(outerView, "column", 0, 0, 300, 1000);
        // Anchors and pivot at the top left make an anchored position of zero mean "scrolled to
        // the top", and a growing Y mean "scrolled down".
        outer.Content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        outer.Content.Pivot = new Vector2(0, 1);
        outer.Content.AnchoredPosition = Vector2.Zero;
        outer.Horizontal = false;
        outer.Inertia = false;

        var strip = ImageBox(outer.Content, "strip", 0, 850, 300, 150);
        // Off until parentScrollRect is set, so the bubble wakes with its outer list known.
        strip.SceneObject.SetActive(false);
        var inner = strip.SceneObject.AddComponent<ScrollView>();
        inner.Content = Box(strip, "cards", 0, 0, 900, 150);
        inner.Vertical = false;
        inner.Inertia = false;
        var bubble = strip.SceneObject.AddComponent<ScrollRectDragBubble>();
        bubble.parentScrollRect = outer;
        strip.SceneObject.SetActive(true);
        return (outer, inner, bubble);
    }

    [Fact]
    public void A_vertical_drag_on_the_inner_strip_scrolls_the_outer_list_and_a_sideways_one_the_strip()
    {
        var (outer, inner, bubble) = Nested();
        // The fixture never assigns scrollRect; the bubble finds the ScrollView on its own object.
        Assert.Same(inner, bubble.scrollRect);

        // 12 across and 60 up counts as vertical: the list takes the 60 and the 12 is dropped. The
        // strip's Horizontal stays off after the release.
        Pointer.Drag(new Vector2(250, 300), new Vector2(262, 360), steps: 4);
        Assert.True(bubble.isShouldSendDragEvent);
        Assert.False(inner.Horizontal);
        Assert.Equal(new Vector2(0, 60), outer.Content!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, inner.Content!.AnchoredPosition);

        // The strip moved up with the list: (100..400, 310..400) of it still shows.
        Pointer.Drag(new Vector2(250, 350), new Vector2(190, 360), steps: 4);
        // 60 across and 10 up counts as sideways. The direction is decided anew for this drag,
        // which turns Horizontal back on and leaves the list at its 60.
        Assert.False(bubble.isShouldSendDragEvent);
        Assert.True(inner.Horizontal);
        Assert.Equal(new Vector2(-60, 0), inner.Content.AnchoredPosition);
        Assert.Equal(new Vector2(0, 60), outer.Content.AnchoredPosition);
    }
}
