/*
 * Checks which graphics lie under a screen point, in what order, and what can remove them: canvas
 * sorting, disabled objects, masks and raycast filters. Some tests ask the event system directly
 * through HitsAt and compare object names from front to back. Others send real clicks or moves
 * through Pointer and look at the outcome. WindowFilter is the test filter that cuts a hole in a
 * graphic, counts its calls and can be told to throw.
 */
using System.Numerics;
using Lantern.Rendering;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

public class RaycastTests : UiTest
{
    /// <summary>
    /// Reused by each HitsAt call. Nothing here clears it, so the tests rely on RaycastAll
    /// replacing the previous results.
    /// </summary>
    private readonly List<RaycastResult> _hits = new();

    private string[] HitsAt(EventSystem events, float x, float y)
    {
        events.RaycastAll(new Vector2(x, y), _hits);
        return _hits.Select(h => h.Object!.Name).ToArray();
    }

    [Fact]
    public void Hits_run_front_to_back_by_canvas_order_then_hierarchy()
    {
        var events = NewEventSystem();
        var low = NewCanvas("low", sortingOrder: 0);
        var high = NewCanvas("high", sortingOrder: 5);
        ImageBox(high, "highPanel", 0, 0, 200, 200);
        var lowPanel = ImageBox(low, "lowPanel", 0, 0, 300, 300);
        ImageBox(lowPanel, "lowChild", 10, 10, 50, 50);
        ImageBox(low, "lowLater", 0, 0, 100, 100);

        // The canvas with order 5 comes first. Within the lower canvas a later sibling is in front
        // of an earlier one and its children, and a child is in front of its parent.
        Assert.Equal(["highPanel", "lowLater", "lowChild", "lowPanel"], HitsAt(events, 20, 20));
        Assert.Equal(["lowPanel"], HitsAt(events, 250, 250));

        // A nested canvas with its own sorting order draws above the higher root canvas; without it, it stays in its parent's batch.
        var nested = lowPanel.SceneObject.AddComponent<Canvas>();
        Assert.Equal(["highPanel", "lowLater", "lowChild", "lowPanel"], HitsAt(events, 20, 20));
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        // lowPanel and its child now sort at 10, ahead of highPanel at 5, while lowLater stays
        // behind with its own canvas at 0.
        Assert.Equal(["lowChild", "lowPanel", "highPanel", "lowLater"], HitsAt(events, 20, 20));
    }

    [Fact]
    public void Overlays_are_in_front_of_camera_canvases_and_switched_off_graphics_are_not_hit()
    {
        var events = NewEventSystem();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        // Half the view height in world units: 9.6 units cover the 960-pixel screen, so one unit
        // is 100 pixels.
        camera.OrthographicSize = 4.8f;
        var world = NewCanvas("world", sortingOrder: 100);
        world.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        world.WorldCamera = camera;
        var overlay = NewCanvas("overlay", sortingOrder: -100);
        ImageBox(world, "cameraImage", 0, 0, 100, 100);
        var top = ImageBox(overlay, "overlayImage", 0, 0, 100, 100);

        // The sorting orders are set against the expected result on purpose: 100 for the camera
        // canvas and -100 for the overlay. The overlay still wins, so the render mode is compared
        // before the order.
        Assert.Equal(["overlayImage", "cameraImage"], HitsAt(events, 50, 50));
        top.RaycastTarget = false;
        Assert.Equal(["cameraImage"], HitsAt(events, 50, 50));
        // Each switch is turned back on before the next is turned off, so every check depends on a
        // single switch.
        top.RaycastTarget = true;
        top.Enabled = false;
        Assert.Equal(["cameraImage"], HitsAt(events, 50, 50));
        top.Enabled = true;
        top.SceneObject.SetActive(false);
        Assert.Equal(["cameraImage"], HitsAt(events, 50, 50));
        overlay.Enabled = false;
        top.SceneObject.SetActive(true);
        Assert.Equal(["cameraImage"], HitsAt(events, 50, 50));
    }

    [Fact]
    public void Masks_clip_hits_and_give_the_renderer_their_screen_rectangle()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        var outside = ImageBox(canvas, "outside", 0, 0, 540, 960);
        var viewport = Box(canvas, "viewport", 100, 100, 100, 100);
        viewport.SceneObject.AddComponent<RectMask>();
        // Offset by -50 from a viewport at 100, this image covers 50 to 350 on both axes and
        // sticks out of the mask on all sides.
        var big = ImageBox(viewport, "big", -50, -50, 300, 300);

        Assert.Equal(["big", "outside"], HitsAt(events, 150, 150));
        // Both points are inside the big image but outside the mask's 100 to 200 range, so only
        // the image behind is hit.
        Assert.Equal(["outside"], HitsAt(events, 90, 150));
        Assert.Equal(["outside"], HitsAt(events, 250, 250));

        var items = new List<UiDrawItem>();
        UiDrawList.Collect(items);
        // Single also fails the test when the graphic is drawn twice or not at all.
        var bigItem = items.Single(i => i.Graphic == big);
        Assert.True(bigItem.Clipped);
        Assert.Equal(new Rect(100, 100, 100, 100), bigItem.ClipRect);
        Assert.False(items.Single(i => i.Graphic == outside).Clipped);

        viewport.SceneObject.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal(["big", "outside"], HitsAt(events, 250, 250));
    }

    [Fact]
    public void A_raycast_filter_lets_presses_through_inside_its_window_only()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var target = ButtonBox(canvas, "target", 100, 100, 80, 40);
        var other = ButtonBox(canvas, "other", 300, 300, 80, 40);
        // Added last, so it covers both buttons and takes their presses except where its filter
        // steps aside.
        var overlay = ImageBox(canvas, "overlay", 0, 0, 540, 960);
        var window = overlay.SceneObject.AddComponent<WindowFilter>();
        window.Target = target.RectTransform;
        var clicks = new List<string>();
        target.Clicked.AddListener(() => clicks.Add("target"));
        other.Clicked.AddListener(() => clicks.Add("other"));

        Pointer.Click(140, 120);
        Pointer.Click(340, 320);
        // The first click falls in the window over the target and gets through. The second is on
        // the other button, outside the window, so the overlay stops it.
        Assert.Equal(["target"], clicks);
        Assert.True(window.Asked > 0);

        // Disabled filters are not asked: the overlay then swallows every press.
        window.Enabled = false;
        Pointer.Click(140, 120);
        Assert.Equal(["target"], clicks);
    }

    [Fact]
    public void Filters_on_parents_apply_to_their_children_and_a_throwing_filter_is_reported_and_ignored()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "panel", 0, 0, 200, 200);
        ImageBox(panel, "child", 0, 0, 100, 100);
        var filter = panel.SceneObject.AddComponent<WindowFilter>();
        filter.Target = Box(canvas, "hole", 0, 0, 50, 50);

        // The filter sits on the panel, yet inside the hole it removes the child's hit as well as
        // the panel's own.
        Assert.Equal([], HitsAt(events, 20, 20));
        Assert.Equal(["child", "panel"], HitsAt(events, 70, 70));
        filter.Throw = true;
        // With the filter throwing, the same point gives both hits again: a failed filter counts
        // as having no objection, and its exception goes to Errors.
        Assert.Equal(["child", "panel"], HitsAt(events, 20, 20));
        Assert.Contains(Errors, e => e.Contains("filter broke"));
    }

    [Fact]
    public void Pointer_over_element_follows_the_hovered_graphic()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        ImageBox(canvas, "button", 100, 100, 100, 100);
        // MoveTo steps a frame, which is what brings the hovered graphic up to date before the
        // question is asked.
        Pointer.MoveTo(150, 150);
        Assert.True(events.IsPointerOverElement());
        Assert.True(events.IsPointerOverElement(0));
        Pointer.MoveTo(400, 400);
        Assert.False(events.IsPointerOverElement());
    }

    /// <summary>Lets presses through inside <see cref="Target"/>: the overlay counts as hit everywhere else.</summary>
    private sealed class WindowFilter : Behaviour, IRaycastFilter
    {
        /// <summary>
        /// The window to let presses through. While it is null the filter accepts every point, so
        /// the graphic is hit as usual.
        /// </summary>
        public RectTransform? Target;
        public int Asked;
        public bool Throw;

        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        {
            // Counted before the throw, so failing calls are included.
            Asked++;
            if (Throw)
                throw new InvalidOperationException("filter broke");
            // True means the graphic counts as hit, so the test is inverted. With a target at 100
            // to 180 by 100 to 140, the point (140, 120) gives false and the press goes on to what
            // lies behind.
            return Target is null || !UiGeometry.RectangleContainsScreenPoint(Target, screenPoint, eventCamera);
        }
    }
}
