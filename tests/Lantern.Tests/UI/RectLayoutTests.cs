/*
 * Checks the geometry of RectTransform, Canvas and CanvasScaler against positions worked out by
 * hand. Each test builds a small hierarchy on a canvas, changes the screen size, a parent or a
 * pivot, and compares sizes, anchored positions and world corners. Corner 0 is the bottom left and
 * corner 2 the top right. The expected numbers start from a 540 × 960 screen unless a test sets
 * another size. Canvas settings made in code are applied with Refresh before they are read.
 */
using System.Numerics;
using Lantern.Rendering;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class RectLayoutTests : UiTest
{
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]
    public void Scaler_blends_width_and_height_matches_in_log_space(int width, int height, float match, float expected)
    {
        Screen.SetSize(width, height);
        var canvas = NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        canvas.Refresh();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures itself in scaled units, so its size is the screen size divided by
        // the factor: 540 × 960 at 0.5 becomes 1080 × 1920.
        AssertVector(new Vector2(width, height) / expected, canvas.RectTransform.Size, 0.01f);
    }

    [Fact]
    public void Anchored_children_follow_the_scaled_canvas_at_two_screen_sizes()
    {
        var canvas = NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // Top-right corner badge, 200 × 100 reference pixels, 100 in from the right and 50 down.
        var badge = new SceneObject("badge");
        badge.Transform.SetParent(canvas.Transform, false);
        var rt = badge.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(200, 100);
        // The position runs from the anchor to the pivot. With both in the top-right corner, these
        // numbers are the gaps to the screen edges.
        rt.AnchoredPosition = new Vector2(-100, -50);
        // A bar stretched along the bottom with 20 reference pixels of margin left and right, 80 high.
        var bar = new SceneObject("bar");
        bar.Transform.SetParent(canvas.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        barRect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        barRect.Pivot = new Vector2(0.5f, 0);
        // On the stretched x axis the offsets are margins from the two edges. On y both anchors
        // are at 0, so the offsets give the bottom and top directly, 0 and 80.
        barRect.OffsetMin = new Vector2(20, 0);
        barRect.OffsetMax = new Vector2(-20, 80);
        canvas.Refresh();

        // 540 × 960: half the reference, so everything is half size.
        var c = rt.GetWorldCorners();
        AssertVector(new Vector3(540 - 50 - 100, 960 - 25 - 50, 0), c[0]);
        AssertVector(new Vector3(540 - 50, 960 - 25, 0), c[2]);
        var b = barRect.GetWorldCorners();
        AssertVector(new Vector3(10, 0, 0), b[0]);
        AssertVector(new Vector3(530, 40, 0), b[2]);

        // 1080 × 2400: scale 1, the canvas is taller; the badge keeps to the top-right, the bar to the bottom.
        Screen.SetSize(1080, 2400);
        // There is no Refresh or frame step after the resize: reading the corners has to be enough
        // to get the new layout.
        c = rt.GetWorldCorners();
        AssertVector(new Vector3(1080 - 100 - 200, 2400 - 50 - 100, 0), c[0]);
        AssertVector(new Vector3(1080 - 100, 2400 - 50, 0), c[2]);
        b = barRect.GetWorldCorners();
        AssertVector(new Vector3(20, 0, 0), b[0]);
        AssertVector(new Vector3(1060, 80, 0), b[2]);
        // Anchored position and size are in reference units, so they do not change with the pixel
        // scale: the bar is 1080 - 20 - 20 = 1040 wide.
        AssertVector(new Vector2(-100, -50), rt.AnchoredPosition);
        AssertVector(new Vector2(1040, 80), barRect.Size);
    }

    [Fact]
    public void Nested_stretched_rectangles_resize_with_the_root_and_keep_their_offsets()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", 0, 0, 0, 0);
        panel.SetAnchors(Vector2.Zero, Vector2.One);
        panel.OffsetMin = new Vector2(10, 10);
        panel.OffsetMax = new Vector2(-10, -10);
        var inner = Box(panel, "inner", 0, 0, 0, 0);
        // Takes the right half of the panel. The panel is 540 - 20 = 520 wide and starts at 10, so
        // the inner rectangle starts at 10 + 260 = 270 and the dot at 275.
        inner.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        inner.OffsetMin = Vector2.Zero;
        inner.OffsetMax = Vector2.Zero;
        var dot = Box(inner, "dot", 5, 5, 10, 10);

        AssertVector(new Vector3(10 + 260 + 5, 15, 0), dot.GetWorldCorners()[0]);
        Screen.SetSize(1000, 500);
        // The canvas has no scaler, so its units are pixels: 1000 - 20 by 500 - 20 for the panel,
        // and half that width for the inner rectangle.
        AssertVector(new Vector2(980, 480), panel.Size);
        AssertVector(new Vector2(490, 480), inner.Size);
        AssertVector(new Vector3(10 + 490 + 5, 15, 0), dot.GetWorldCorners()[0]);
    }

    [Fact]
    public void Setting_the_position_or_reparenting_updates_the_anchored_position()
    {
        var canvas = NewCanvas();
        var a = Box(canvas, "a", 100, 100, 200, 200);
        var b = Box(canvas, "b", 300, 500, 100, 100);
        b.Position = new Vector3(350, 550, 0);
        AssertVector(new Vector2(350, 550), b.AnchoredPosition);

        b.SetParent(a, worldPositionStays: true);
        AssertVector(new Vector3(350, 550, 0), b.Position);
        // The parent's corner is at (100, 100), so keeping the world place means taking 100 off
        // both anchored coordinates.
        AssertVector(new Vector2(250, 450), b.AnchoredPosition);
        // Growing the new parent moves the child with its anchor, not in world space.
        a.SizeDelta = new Vector2(400, 400);
        // The parent grows away from its bottom-left pivot, and the child is anchored to that same
        // corner, so the child stays where it was.
        AssertVector(new Vector3(350, 550, 0), b.Position);
        // Moving the pivot to the top-right keeps the anchored position, so the rectangle moves down-left by its size.
        a.Pivot = new Vector2(1, 1);
        AssertVector(new Vector2(250, 450), b.AnchoredPosition);
        // The parent's top-right corner is now at (100, 100) and its bottom left at (-300, -300),
        // which puts the child at (-50, 150).
        AssertVector(new Vector3(100 - 400 + 250, 100 - 400 + 450, 0), b.Position);
    }

    [Fact]
    public void Replacing_a_plain_transform_keeps_children_and_place_and_clones_keep_the_layout()
    {
        var canvas = NewCanvas();
        var obj = new SceneObject("later");
        obj.Transform.SetParent(canvas.Transform, false);
        obj.Transform.LocalPosition = new Vector3(30, 40, 0);
        var child = new SceneObject("child");
        child.Transform.SetParent(obj.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        // The new component takes the place of the object's Transform, and the child has to point
        // to it too. A Transform reference fetched before the swap is not this object.
        Assert.Same(rt, obj.Transform);
        Assert.Same(rt, child.Transform.Parent);
        AssertVector(new Vector2(30, 40), rt.AnchoredPosition);

        var item = Box(canvas, "item", 20, 30, 80, 40);
        var label = Box(item, "label", 5, 5, 70, 30);
        label.SetAnchors(Vector2.Zero, Vector2.One);
        // The lower-left offset of 5 from Box remains, so the label keeps a margin of 5 on each
        // side: 70 × 30 inside 80 × 40.
        label.OffsetMax = new Vector2(-5, -5);
        var copy = EngineObject.Instantiate(item.SceneObject, canvas.Transform);
        var copyRect = (RectTransform)copy.Transform;
        var copyLabel = (RectTransform)copyRect.GetChild(0);
        AssertVector(item.AnchoredPosition, copyRect.AnchoredPosition);
        AssertVector(new Vector2(80, 40), copyRect.Size);
        AssertVector(label.Size, copyLabel.Size);
        copyRect.SizeDelta = new Vector2(100, 60);
        AssertVector(new Vector2(90, 50), copyLabel.Size);
        // Resizing the clone must leave the source's label alone, which shows that the two
        // hierarchies share no layout.
        AssertVector(new Vector2(70, 30), label.Size);
    }

    [Fact]
    public void Screen_points_map_into_a_camera_canvas_and_back()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 4, -10);
        camera.OrthographicSize = 4.8f; // 100 pixels per world unit on a 960-pixel-high screen
        var canvas = NewCanvas();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 5;
        canvas.ScaleFactor = 2;
        canvas.Refresh();
        var rt = canvas.RectTransform;

        AssertVector(new Vector2(270, 480), rt.Size);
        // The canvas is centred on the camera and lies 5 in front of it: -10 + 5 = -5.
        AssertVector(new Vector3(3, 4, -5), rt.Position);
        Assert.True(UiGeometry.ScreenPointToLocalPointInRectangle(rt, new Vector2(370, 380), camera, out var local));
        // The point is (100, -100) pixels from the screen centre at (270, 480), and the scale of 2
        // halves that.
        AssertVector(new Vector2(50, -50), local);
        var box = Box(canvas, "box", 0, 0, 10, 10);
        var corner = UiGeometry.WorldToScreenPoint(camera, box.GetWorldCorners()[2]);
        // Ten canvas units are 20 pixels at this scale, so the box ends at 20. The two checks that
        // follow sit one pixel on either side of that edge.
        AssertVector(new Vector2(20, 20), corner, 0.01f);
        Assert.True(UiGeometry.RectangleContainsScreenPoint(box, new Vector2(19, 19), camera));
        Assert.False(UiGeometry.RectangleContainsScreenPoint(box, new Vector2(21, 19), camera));
    }
}
