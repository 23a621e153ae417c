/*
 * Checks camera view, canvas and background sizes on screens of different shapes against numbers
 * derived from a 540 by 960 reference. Each test sets the screen size before creating its camera
 * through NewCamera, whose half height of 4.8 makes 100 reference pixels one unit. The sizing
 * tests read the results directly, while the background test runs a whole frame because its
 * anchors depend on the camera's final place. The screen size is static, so Dispose puts the
 * reference size back.
 */
using System.Numerics;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.UI;

namespace Lantern.Tests.Rendering;

/// <summary>The engine's screen policy: the 540 × 960 reference stays whole, world and canvases extend together, backgrounds cover the extension.</summary>
public class ScreenPolicyTests : EngineTest
{
    public override void Dispose()
    {
        Screen.SetSize(540, 960);
        base.Dispose();
    }

    /// <summary>
    /// The smaller ratio sets the scale and the other side grows. For 900 by 600 the ratios are
    /// 1.667 and 0.625, so the width seen is 900 / 0.625 = 1440 pixels, or 14.4 units. For 360 by
    /// 1000 the scale is 0.667 and the height becomes 1500 pixels, or 15 units.
    /// </summary>
    [Theory]
    // screen, the world seen (width, height) with a 9.6-unit-high reference view
    [InlineData(540, 960, 5.4f, 9.6f)]
    [InlineData(1080, 1920, 5.4f, 9.6f)]
    [InlineData(900, 600, 14.4f, 9.6f)]
    [InlineData(360, 1000, 5.4f, 15f)]
    [InlineData(1366, 768, 17.075f, 9.6f)]
    public void The_reference_stays_whole_and_world_and_canvas_extend_alike(int width, int height, float worldWidth, float worldHeight)
    {
        Screen.SetSize(width, height);
        var camera = NewCamera();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        // No frame runs in this test, so the canvas is brought up to date by hand before its size
        // is read.
        canvas.Refresh();

        var seen = camera.WorldBounds;
        Assert.Equal(worldWidth, seen.Width, 3);
        Assert.Equal(worldHeight, seen.Height, 3);
        var reference = camera.ReferenceBounds;
        Assert.Equal(new Vector2(5.4f, 9.6f), reference.Size);
        // Testing two opposite corners is enough to show that one upright rectangle lies inside
        // the other.
        Assert.True(seen.Contains(reference.Min) && seen.Contains(reference.Max), $"{reference} is not inside {seen}");

        // The canvas is the screen in reference pixels, as large on each side as the world seen.
        var scale = MathF.Min(width / 540f, height / 960f);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(seen.Width * 100, canvas.RectTransform.Size.X, 1);
        Assert.Equal(seen.Height * 100, canvas.RectTransform.Size.Y, 1);

        // A 540 × 960 rectangle in the canvas's middle covers on screen exactly the world's reference view.
        var onScreen = ReferenceScreen.Within(new Rect(0, 0, width, height));
        // On 900 by 600 the reference is 337.5 pixels wide and centred, from x = 281.25 to 618.75;
        // the camera must put its world edges at the same pixels.
        var min = camera.WorldToScreenPoint(new Vector3(reference.Min, 0));
        var max = camera.WorldToScreenPoint(new Vector3(reference.Max, 0));
        Assert.Equal(onScreen.XMin, min.X, 2);
        Assert.Equal(onScreen.YMin, min.Y, 2);
        Assert.Equal(onScreen.XMax, max.X, 2);
        Assert.Equal(onScreen.YMax, max.Y, 2);
        Assert.Equal(540 * scale, onScreen.Width, 2);
        Assert.Equal(960 * scale, onScreen.Height, 2);
    }

    [Fact]
    public void A_fixed_height_camera_and_a_blended_scaler_keep_their_own_rules()
    {
        Screen.SetSize(360, 1000);
        var camera = NewCamera();
        camera.Fit = CameraFit.FixedHeight;
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 1;

        // The height stays 9.6 whatever the shape, and the width follows as 9.6 * 360 / 1000 =
        // 3.456. That is narrower than 5.4, so the reference is not kept whole and equals the
        // view.
        Assert.Equal(9.6f, camera.WorldBounds.Height, 4);
        Assert.Equal(3.456f, camera.WorldBounds.Width, 3);
        Assert.Equal(camera.WorldBounds, camera.ReferenceBounds);
        // A match of 1 counts the height alone: 1000 / 960, where the width would have given 360 /
        // 540.
        Assert.Equal(1000 / 960f, scaler.ComputeScaleFactor(new Vector2(360, 1000)), 4);
    }

    [Theory]
    [InlineData(900, 600)]
    [InlineData(360, 1000)]
    [InlineData(540, 960)]
    public void Anchored_backgrounds_cover_the_view_and_follow_a_camera_moved_late_in_the_frame(int width, int height)
    {
        Screen.SetSize(width, height);
        var camera = NewCamera();
        // A 54 × 96 sky at 10 pixels per unit is the reference view's size; 540 × 220 hills sit on its bottom.
        var sky = Background("Sky", 54, 96, 10, new Vector3(0, 0, 5));
        var skyAnchor = sky.AddComponent<ViewAnchor>();
        skyAnchor.Stretch = ViewStretch.Both;
        var hills = Background("Hills", 540, 220, 100, new Vector3(0, -3.7f, 0));
        var hillsAnchor = hills.AddComponent<ViewAnchor>();
        hillsAnchor.Anchor = new Vector2(0.5f, 0);
        // The anchor is the middle of the view's bottom edge. The offset of 1.1 is half the hills'
        // height of 2.2, so their lower edge meets the view's.
        hillsAnchor.Offset = new Vector2(0, 1.1f);
        hillsAnchor.Stretch = ViewStretch.Width;
        // The camera moves in LateUpdate, so an anchor placed earlier in the frame would still
        // follow the old position and miss the view by (2, 1).
        camera.SceneObject.AddComponent<MoveInLateUpdate>().To = new Vector3(2, 1, -10);

        Host.Step();

        var seen = camera.WorldBounds;
        Assert.Equal(new Vector2(2, 1), seen.Center);
        AssertRect(seen, sky.GetComponent<SpriteRenderer>()!.WorldBounds);
        // Following the view changes x and y but must keep z, since the depth decides what is
        // drawn behind what.
        Assert.Equal(5, sky.Transform.Position.Z);
        var ground = hills.GetComponent<SpriteRenderer>()!.WorldBounds;
        // Stretching the width alone leaves the height at 220 / 100 = 2.2 units.
        AssertRect(new Rect(seen.X, seen.Y, seen.Width, 2.2f), ground);

        // Switched off, the sprite keeps its own size again.
        skyAnchor.Enabled = false;
        // The scale is back without another step, so disabling the anchor has to undo the stretch
        // itself.
        Assert.Equal(Vector3.One, sky.Transform.LocalScale);
    }

    private static Camera NewCamera()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 4.8f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    private static SceneObject Background(string name, int width, int height, float pixelsPerUnit, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        // The world size is pixels divided by pixelsPerUnit, and the buffer holds four bytes for
        // each pixel.
        var sprite = Sprite.FromTexture(new Texture(name, width, height, new byte[width * height * 4]), pixelsPerUnit);
        obj.AddComponent<SpriteRenderer>().Sprite = sprite;
        return obj;
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Stretching and moving leave rounding errors, so the corners may differ by less than
        // 0.001.
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 1e-3f && Vector2.Distance(expected.Max, actual.Max) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    private sealed class MoveInLateUpdate : ScriptComponent
    {
        /// <summary>
        /// Set right after the component is added and before the frame runs, so the first
        /// LateUpdate already uses it.
        /// </summary>
        public Vector3 To;

        private void LateUpdate() => Transform.Position = To;
    }
}
