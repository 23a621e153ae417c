/*
 * Checks how a camera maps between screen pixels and world units, and how the static camera list
 * is ordered. The constructor fixes the screen at 540 by 960, on which the pixel numbers rest.
 * Cameras register by being enabled and leave the list when disabled or destroyed; Main is
 * expected to be the first in drawing order.
 */
using System.Numerics;
using Lantern.Rendering;

namespace Lantern.Tests.Rendering;

public class CameraTests : EngineTest
{
    public CameraTests() => Screen.SetSize(540, 960);

    [Fact]
    public void Screen_and_world_points_convert_both_ways_around_the_camera_position()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 4, -10);
        cam.OrthographicSize = 4.8f; // 960 px high: 100 px per unit

        // The middle pixel maps to the camera's own position. The view is 9.6 high and 5.4 wide,
        // so pixel (0, 0) lies 2.7 left and 4.8 below.
        Assert.Equal(new Vector3(3, 4, -10), cam.ScreenToWorldPoint(new Vector3(270, 480, 0)));
        var corner = cam.ScreenToWorldPoint(Vector3.Zero);
        Assert.Equal(3 - 2.7f, corner.X, 4);
        Assert.Equal(4 - 4.8f, corner.Y, 4);
        // One unit right of and above the camera is 100 pixels from the middle: 270 + 100 and 480
        // + 100.
        var back = cam.WorldToScreenPoint(new Vector3(4, 5, 0));
        Assert.Equal(370, back.X, 3);
        Assert.Equal(580, back.Y, 3);
        Assert.Equal(new Rect(0.3f, -0.8f, 5.4f, 9.6f), cam.WorldBounds with { X = MathF.Round(cam.WorldBounds.X, 4), Y = MathF.Round(cam.WorldBounds.Y, 4) });
    }

    [Fact]
    public void Main_is_the_enabled_camera_of_lowest_depth()
    {
        var far = new SceneObject("a").AddComponent<Camera>();
        var near = new SceneObject("b").AddComponent<Camera>();
        far.Depth = 1;
        near.Depth = -1;
        Assert.Same(near, Camera.Main);
        near.Enabled = false;
        Assert.Same(far, Camera.Main);
        // The other camera still exists but is disabled, so it cannot take over and Main becomes
        // null.
        EngineObject.DestroyImmediate(far.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_drawing_order_follows_depth_changes_keeps_enable_order_for_equal_depths_and_kept_lists_stay_as_they_were()
    {
        var a = new SceneObject("a").AddComponent<Camera>();
        var b = new SceneObject("b").AddComponent<Camera>();
        var c = new SceneObject("c").AddComponent<Camera>();
        Assert.Equal([a, b, c], Camera.AllCameras);

        // Keeping the list across a change shows that a reordering must not alter a list already
        // handed out.
        var before = Camera.AllCameras;
        c.Depth = -1;
        Assert.Equal([c, a, b], Camera.AllCameras);
        Assert.Equal([a, b, c], before);

        c.Depth = 0; // equal depths: the order they were enabled in
        Assert.Equal([a, b, c], Camera.AllCameras);
        // The later camera gets the new depth first, yet the result is a before b: ties go by
        // enabling, not by when the depth was set.
        b.Depth = -2;
        a.Depth = -2;
        Assert.Equal([a, b, c], Camera.AllCameras);

        a.Enabled = false;
        a.Enabled = true; // enabled again: now after b among equal depths
        Assert.Equal([b, a, c], Camera.AllCameras);
        Assert.Same(b, Camera.Main);
    }
}
