/*
 * Checks dragging, inertia, edge behaviour, the wheel and nested views of ScrollView with
 * simulated pointer input. Build makes a masked view with its content, and BuildVertical adds the
 * event system and canvas for the tests that need one vertical view. Content hangs from the view's
 * top-left corner, so its anchored Y is 0 at the top and grows as it is dragged up. With content
 * 1000 high in a view of 200, it ends at 800, and the normalized position runs the other way, from
 * 1 to 0.
 */
using System.Numerics;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class ScrollViewTests : UiTest
{
    // A 200 × 200 view at (100, 100) with content 200 × 1000 hanging from its top edge.
    private ScrollView Build(Component parent, string name, float x, float y, Vector2 contentSize)
    {
        var view = ImageBox(parent, name, x, y, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        var content = Box(view, name + "Content", 0, 0, contentSize.X, contentSize.Y);
        // Anchor and pivot both go to the top-left corner, so the zero position set below lines up
        // the content's top with the view's top.
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        return scroll;
    }

    private ScrollView BuildVertical(ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        NewEventSystem();
        var scroll = Build(NewCanvas(), "view", 100, 100, new Vector2(200, 1000));
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return scroll;
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_reports_the_normalized_position()
    {
        var scroll = BuildVertical();
        // Without this the content would drift on after release and the exact positions below
        // would not hold.
        scroll.Inertia = false;
        var reported = new List<Vector2>();
        scroll.ValueChanged.AddListener(reported.Add);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        Pointer.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 4);
        // The content covers the full 100 pixels of the drag, so no distance is lost in getting
        // the drag started. The normalized value is then 1 - 100 / 800 = 0.875.
        Assert.Equal(100f, scroll.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(0.875f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0.875f, reported[^1].Y, 4);
        Host.Step(10);
        Assert.Equal(100f, scroll.Content.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 0;
        // Writing the normalized position moves the content too: 0 is the bottom, 1000 - 200 =
        // 800.
        Assert.Equal(800f, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.X);
    }

    [Fact]
    public void Inertia_carries_the_content_on_after_release_and_slows_to_a_stop()
    {
        var scroll = BuildVertical();
        Pointer.Drag(new Vector2(200, 150), new Vector2(200, 250), steps: 4);
        var atRelease = scroll.Content!.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 0);
        Host.Step(5);
        var later = scroll.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 10, $"{later} after {atRelease}");
        Host.Advance(5, 0.02f);
        // Compared exactly, so the view has to bring a small remaining speed to zero and not just
        // keep shrinking it.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var rest = scroll.Content.AnchoredPosition.Y;
        Host.Step(5);
        Assert.Equal(rest, scroll.Content.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    public void Pulling_past_the_top_resists_or_stops_and_the_content_ends_at_the_edge(ScrollMovementType movement)
    {
        var scroll = BuildVertical(movement);
        // The button stays down so the pull can be measured before the content springs back.
        Pointer.Drag(new Vector2(200, 250), new Vector2(200, 150), steps: 4, release: false);
        var pulled = scroll.Content!.AnchoredPosition.Y;
        if (movement == ScrollMovementType.Clamped)
            Assert.Equal(0f, pulled);
        else
            Assert.InRange(pulled, -99f, -1f);
        Pointer.Release();
        Host.Advance(1, 0.02f);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_switched_off_view_ignores_drags_and_the_wheel_scrolls()
    {
        var scroll = BuildVertical(ScrollMovementType.Clamped);
        scroll.Enabled = false;
        Pointer.Drag(new Vector2(200, 150), new Vector2(200, 250));
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y);

        scroll.Enabled = true;
        // AddScroll carries no position, so the pointer is first put over the view that should
        // receive the wheel.
        Pointer.MoveTo(200, 200);
        Input.AddScroll(new Vector2(0, -30));
        Host.Step();
        // A negative wheel amount moves the content up, towards its end, here by one pixel per
        // unit.
        Assert.Equal(30f, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_vertical_drag_on_a_horizontal_inner_view_moves_the_outer_view()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var outer = Build(canvas, "outer", 100, 100, new Vector2(200, 1000));
        outer.Horizontal = false;
        outer.Inertia = false;
        // Build puts the view at the bottom left of the 1000-high content, far below the visible
        // part. The lines that follow hang it from the top left instead, where the pointer can
        // reach it.
        var inner = Build(outer.Content!, "inner", 0, 0, new Vector2(1000, 200));
        ((RectTransform)inner.Transform).SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        ((RectTransform)inner.Transform).Pivot = new Vector2(0, 1);
        ((RectTransform)inner.Transform).AnchoredPosition = Vector2.Zero;
        inner.Vertical = false;
        inner.Inertia = false;
        inner.PassDragToParent = true;

        // The drag goes 60 up and only 10 sideways, so it counts as vertical. The inner view
        // scrolls only sideways and hands the whole drag over, so its own content does not move by
        // the 10 either.
        Pointer.Drag(new Vector2(200, 200), new Vector2(210, 260), steps: 3);
        Assert.Equal(60f, outer.Content!.AnchoredPosition.Y, 3);
        Assert.Equal(0f, inner.Content!.AnchoredPosition.X);

        // Mostly sideways this time, so the inner view keeps the drag and the 5 pixels of height
        // do not reach the outer one.
        Pointer.Drag(new Vector2(250, 200), new Vector2(150, 205), steps: 3);
        Assert.Equal(-100f, inner.Content.AnchoredPosition.X, 3);
        Assert.Equal(60f, outer.Content.AnchoredPosition.Y, 3);

        // Without the hand-over the inner view keeps vertical drags to itself, and does not move on them.
        inner.PassDragToParent = false;
        Pointer.Drag(new Vector2(200, 200), new Vector2(200, 260), steps: 3);
        Assert.Equal(60f, outer.Content.AnchoredPosition.Y, 3);
    }
}
