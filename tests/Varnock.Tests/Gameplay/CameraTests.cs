/*
 * Drives the camera components through simulated pointer drags, stepped time and screen sizes, and
 * reads back where the camera and its limits end up. CameraMove keeps the camera inside a
 * rectangle given by four marker transforms, and drags, glides and the full map view all compete
 * for it through its lock and zoom flags. AutoCamPos moves the bottom marker of such a rectangle
 * to suit the screen's shape. The base class supplies Host, which advances frames, and the
 * captured log Lines.
 */
using System.Numerics;
using Lantern;
using Lantern.Rendering;
using Lantern.Tests.UI;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class CameraTests : CoreTest
{
    private readonly PointerDriver _pointer;

    public CameraTests()
    {
        // The size is set before the pointer is used, since drags by default start at (270, 480),
        // the centre of this screen.
        Screen.SetSize(540, 960);
        _pointer = new PointerDriver(Host);
    }

    private static Transform Marker(string name, float x, float y)
    {
        var t = new SceneObject(name).Transform;
        t.Position = new Vector3(x, y, 0);
        return t;
    }

    /// <summary>A camera control over the rectangle x −5..5, y −10..10; one pixel of drag is one world unit.</summary>
    private static CameraMove NewCameraMove(Vector3 cameraAt, bool withDrag = true)
    {
        // Fields are set before the component comes to life, as a scene file sets them.
        var obj = new SceneObject("Main Camera");
        obj.SetActive(false);
        var cam = obj.AddComponent<Camera>();
        cam.Transform.Position = cameraAt;
        cam.OrthographicSize = 8;
        var move = cam.SceneObject.AddComponent<CameraMove>();
        move.cam = cam;
        (move.left, move.right, move.down, move.top) = (Marker("left", -5, 0), Marker("right", 5, 0), Marker("down", 0, -10), Marker("top", 0, 10));
        (move.moveSpeed, move.isMoveWithDrag, move.moveTargetTime, move.mapHeight, move.camOrthoSize) = (1000, withDrag, 1, 30, 20);
        obj.SetActive(true);
        return move;
    }

    /// <summary>
    /// Drags in a single step. A start of (0, 0) equals the default value and is replaced by the
    /// screen centre, so that corner cannot be asked for.
    /// </summary>
    private void DragBy(Vector2 delta, Vector2 from = default)
    {
        from = from == default ? new Vector2(270, 480) : from;
        _pointer.Drag(from, from + delta, steps: 1);
    }

    /// <summary>
    /// An axis whose step would leave the rectangle stays put while the other still moves: 4.9 +
    /// 0.3 passes 5, so x remains 4.9 and y goes to 1. Landing exactly on the edge is allowed, as
    /// 4.5 + 0.5 shows in the row where the camera moves against the finger.
    /// </summary>
    [Theory]
    // from, drag, follows the finger → where the camera ends
    [InlineData(4.9f, 0f, 0.3f, 1f, true, 4.9f, 1f)]
    [InlineData(4.5f, 0f, -0.5f, 1f, false, 5f, -1f)]
    [InlineData(0f, 9.5f, 2f, 1f, true, 2f, 9.5f)]
    [InlineData(0f, 0f, -5f, -10f, true, -5f, -10f)]
    public void A_drag_moves_each_axis_only_while_it_stays_inside_the_rectangle(float x, float y, float dx, float dy, bool withDrag, float endX, float endY)
    {
        var move = NewCameraMove(new Vector3(x, y, -10), withDrag);
        DragBy(new Vector2(dx, dy));
        var p = move.cam!.Transform.Position;
        Assert.Equal(endX, p.X, 3);
        Assert.Equal(endY, p.Y, 3);
        Assert.Equal(-10, p.Z);
    }

    [Fact]
    public void A_press_over_the_ui_or_while_locked_does_not_drag()
    {
        var move = NewCameraMove(new Vector3(0, 0, -10));
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Panel");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();

        // The default start lies on the 100x100 panel in the middle of the canvas, so this press
        // belongs to the UI. The next one, from (20, 20), misses the panel and drags.
        DragBy(new Vector2(2, 2));
        Assert.Equal(Vector3.Zero with { Z = -10 }, move.cam!.Transform.Position);
        DragBy(new Vector2(2, 2), new Vector2(20, 20));
        Assert.Equal(new Vector3(2, 2, -10), move.cam.Transform.Position);

        move.SetLockState(true);
        DragBy(new Vector2(1, 1), new Vector2(20, 20));
        move.SetLockState(false);
        // The lock is released first, so that the unfinished zoom alone has to block the drag.
        move.isCamZoomDone = false;
        DragBy(new Vector2(1, 1), new Vector2(20, 20));
        Assert.Equal(new Vector3(2, 2, -10), move.cam.Transform.Position);
    }

    [Fact]
    public void A_glide_is_brought_onto_the_rectangle_locks_dragging_and_runs_its_action_on_arrival()
    {
        var move = NewCameraMove(new Vector3(0, 0, -10));
        move.moveTargetOffset = 2;
        var arrived = 0;
        // The target is clamped to x -5 and y 10, and the camera keeps its own z of -10. With a
        // moveTargetTime of 1, half a second brings it halfway, to (-2.5, 5).
        move.MoveToPos(new Vector3(-8, 100, 3), () => arrived++);
        Assert.True(move.isLock);
        Host.Advance(0.5f, 0.02f);
        Assert.Equal(new Vector3(-2.5f, 5, -10), move.cam!.Transform.Position, new Vector3Comparer(0.05f));
        // A drag during the glide must leave no trace; the exact end position below would show it.
        DragBy(new Vector2(1, 1), new Vector2(20, 20));
        Assert.Equal(0, arrived);
        Host.Advance(0.6f, 0.02f);
        Assert.Equal(new Vector3(-5, 10, -10), move.cam.Transform.Position);
        Assert.Equal(1, arrived);
        Assert.False(move.isLock);

        // Below the bottom the target rises onto it; a callback that fails still leaves dragging unlocked.
        move.MoveToPos(new Vector3(9, -30, 0), () => throw new InvalidOperationException("tutorial step failed"));
        Host.Advance(1.1f, 0.02f);
        Assert.Equal(new Vector3(5, -10, -10), move.cam.Transform.Position);
        Assert.False(move.isLock);
        Assert.Contains(Lines, l => l.Text.Contains("tutorial step failed"));
    }

    [Fact]
    public void A_second_glide_stops_the_first_and_dragging_stays_locked_until_it_arrives()
    {
        var move = NewCameraMove(new Vector3(0, 0, -10));
        var first = 0;
        var second = 0;
        move.MoveToPos(new Vector3(4, 4, 0), () => first++);
        Host.Advance(0.5f, 0.02f);
        move.MoveToPos(new Vector3(-4, -4, 0), () => second++);
        // By now 1.2 seconds have passed since the first glide began, so it would have arrived had
        // it not been stopped. The second has run 0.7 of its one second and still holds the lock.
        Host.Advance(0.7f, 0.02f);
        Assert.Equal(0, first);
        Assert.True(move.isLock);
        Host.Advance(0.4f, 0.02f);
        Assert.Equal((0, 1), (first, second));
        Assert.False(move.isLock);
        Assert.Equal(new Vector3(-4, -4, -10), move.cam!.Transform.Position);
    }

    [Fact]
    public void The_full_map_view_refuses_glides_and_the_normal_view_comes_back_as_enabled()
    {
        var move = NewCameraMove(new Vector3(1, 3, -10));
        Host.Step();
        // The camera is moved away from where it was enabled, so that returning to y 3 rather than
        // 6 shows which position is restored.
        move.cam!.Transform.Position = new Vector3(1, 6, -10);
        move.FullScreen();
        // The view is centred at y -15, minus half the mapHeight of 30, and takes camOrthoSize as
        // its size; x stays as it was.
        Assert.Equal(new Vector3(1, -15, -10), move.cam.Transform.Position);
        Assert.Equal(20, move.cam.OrthographicSize);

        var ran = false;
        // The refused glide must neither run its callback nor leave the lock set, or dragging
        // would stay blocked afterwards.
        move.MoveToPos(new Vector3(0, 0, 0), () => ran = true);
        Host.Advance(1.2f, 0.02f);
        Assert.False(ran);
        Assert.False(move.isLock);
        Assert.Equal(new Vector3(1, -15, -10), move.cam.Transform.Position);

        move.HalfScreen();
        Assert.Equal(new Vector3(1, 3, -10), move.cam.Transform.Position);
        Assert.Equal(8, move.cam.OrthographicSize);
        Assert.Same(move.cam, move.GetCamera());
    }

    [Fact]
    public void The_published_camera_control_is_cleared_with_its_component()
    {
        var move = NewCameraMove(Vector3.Zero);
        Assert.Same(move, CameraMove.cameraMove);
        // The static reference is emptied with the component, so later users find null instead of
        // a destroyed control.
        EngineObject.DestroyImmediate(move.SceneObject);
        Assert.Null(CameraMove.cameraMove);
    }

    /// <summary>
    /// In the first row the width scale is 1, so the rise is (2400 - 1920) / 56, about 8.57. In the
    /// second that would pass the top at 5 and is capped there. In the third the screen is shorter
    /// than the reference and the bottom goes down by 300 / 56.
    /// </summary>
    [Theory]
    // screen, reference, top y, down y → down y after enabling
    [InlineData(1080, 2400, 1080, 1920, 20f, 0f, 480f / 56f)]
    [InlineData(1080, 2400, 1080, 1920, 5f, 0f, 5f)]
    [InlineData(1080, 1620, 1080, 1920, 20f, 0f, -300f / 56f)]
    public void The_bottom_of_the_camera_rectangle_follows_the_screen_aspect(int w, int h, float rx, float ry, float topY, float downY, float expected)
    {
        Screen.SetSize(w, h);
        var obj = new SceneObject("AutoCamPos");
        obj.SetActive(false);
        var auto = obj.AddComponent<AutoCamPos>();
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        (scaler.ScaleMode, scaler.ReferenceResolution) = (CanvasScaleMode.ScaleWithScreenSize, new Vector2(rx, ry));
        (auto.canvasScaler, auto.top, auto.down) = (scaler, Marker("top", 2, topY), Marker("down", 1, downY));
        obj.SetActive(true);

        Assert.Equal((h / (w / rx) - ry) / 56f, AutoCamPos.GetDeltaY(), 4);
        Assert.Equal(expected, auto.down.Position.Y, 4);
        // When capped, the marker takes over the top's x of 2 as well, not only its height;
        // otherwise it keeps its own x of 1.
        Assert.Equal(expected == topY ? 2 : 1, auto.down.Position.X);
    }

    [Fact]
    public void Under_the_screen_policy_the_bottom_rises_by_what_the_camera_shows_below_its_reference_view_and_follows_resizes()
    {
        Screen.SetSize(360, 1000);
        var obj = new SceneObject("Main Camera");
        obj.SetActive(false);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 8;
        var auto = obj.AddComponent<AutoCamPos>();
        (auto.canvasScaler, auto.top, auto.down) = (new SceneObject("Canvas").AddComponent<CanvasScaler>(), Marker("top", 0, 10), Marker("down", 0, -10));
        obj.SetActive(true);

        // 360x1000 shows the 540x960 reference's width: 1.5625 times its height, 4.5 units more below (and above).
        Assert.Equal(8 * (1000 / 640f - 1), cam.ViewHalfHeight - cam.OrthographicSize, 4);
        Assert.Equal(-10 + 4.5f, auto.down.Position.Y, 4);
        Assert.Equal(4.5f, AutoCamPos.GetDeltaY(), 4);

        // A wide window sees the reference height only: the bottom is where the scene put it, not lowered.
        Screen.SetSize(900, 600);
        Host.Step();
        Assert.Equal(-10, auto.down.Position.Y, 4);
        // Enabling again must start from the scene's own position, or each cycle would shift the
        // marker further.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(-10, auto.down.Position.Y, 4);

        // Very tall: never above the top.
        Screen.SetSize(200, 2000);
        Host.Step();
        Assert.Equal(10, auto.down.Position.Y, 4);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so a constant is
        /// the hash that agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
