/*
 * Checks how Slider turns presses, drags, arrow keys and assigned values into its value, and how
 * its fill and handle follow. Build makes the track, fill and handle and hands the last two to the
 * slider, which then positions them through their anchors. Pointer coordinates turn into values by
 * their share of the track, which is 200 pixels wide and starts at x 100.
 */
using System.Numerics;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class SliderTests : UiTest
{
    // A horizontal slider: the track spans x 100..300 on screen, the handle is 20 wide.
    private (Slider Slider, RectTransform Fill, RectTransform Handle) Build(float min = 0, float max = 10)
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var root = ImageBox(canvas, "slider", 100, 100, 200, 20);
        var fillArea = Box(root, "fillArea", 0, 0, 0, 0);
        // Both areas fill the track with no inset, so the handle's centre can reach the very ends
        // and 20 pixels are one unit at the default range.
        fillArea.Stretch();
        var fill = Box(fillArea, "fill", 0, 0, 0, 0);
        fill.SceneObject.AddComponent<Image>();
        var handleArea = Box(root, "handleArea", 0, 0, 0, 0);
        handleArea.Stretch();
        var handle = Box(handleArea, "handle", 0, 0, 20, 20);
        handle.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.SceneObject.AddComponent<Image>();
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        return (slider, fill, handle);
    }

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_the_handle_keeps_the_grab_point()
    {
        var (slider, fill, handle) = Build();
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);

        Pointer.Click(150, 110);
        // The press is 50 pixels along the 200-pixel track, a quarter of the range 0 to 10. The
        // fill's right anchor gets the same quarter.
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.AnchorMax.X, 3);
        AssertVector(new Vector3(150 - 10, 100, 0), handle.GetWorldCorners()[0]);

        // Grab the handle 5 pixels right of its centre and drag 100 pixels: the value follows the handle, not the pointer.
        Pointer.Drag(new Vector2(155, 110), new Vector2(255, 110), steps: 4);
        // The handle's centre goes from 150 to 250, which is 7.5. Taking the pointer's own 255
        // would give 7.75.
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(2.5f, values[0], 3);
        Assert.Equal(7.5f, values[^1], 3);

        // Goes far past the track's end at 300, so the value stops at the maximum.
        Pointer.Drag(new Vector2(250, 110), new Vector2(500, 110), steps: 2);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Whole_numbers_round_and_arrow_keys_step_along_the_direction()
    {
        var (slider, _, _) = Build(0, 4);
        slider.WholeNumbers = true;
        // Six tenths of the range 0 to 4 is 2.4, which rounds to 2.
        Pointer.Click(100 + 200 * 0.6f, 110);
        Assert.Equal(2f, slider.Value);

        Pointer.Tap(Key.Right);
        Assert.Equal(3f, slider.Value);
        slider.Direction = SliderDirection.RightToLeft;
        // With the direction reversed, larger values lie to the left, so the same key now lowers
        // the value by one.
        Pointer.Tap(Key.Right);
        Assert.Equal(2f, slider.Value);
        // Values set from code are held to the range as well.
        slider.Value = 99;
        Assert.Equal(4f, slider.Value);
        slider.Interactable = false;
        Pointer.Click(100, 110);
        Assert.Equal(4f, slider.Value);
    }
}
