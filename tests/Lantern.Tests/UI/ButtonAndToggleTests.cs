/*
 * Checks buttons, toggles and toggle groups by driving a simulated pointer over boxes on a canvas.
 * Each test needs an event system and a canvas before the pointer is used. Positions are chosen to
 * fall inside a given box, and results are read from states, tints and the values that listeners
 * collect.
 */
using Lantern.UI;

namespace Lantern.Tests.UI;

public class ButtonAndToggleTests : UiTest
{
    [Fact]
    public void A_button_clicks_only_while_interactable_and_tints_its_graphic_by_state()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var button = ButtonBox(canvas, "ok", 100, 100, 100, 50);
        // Without a fade the tint changes at once, so it can be compared without stepping frames.
        button.Colors.FadeDuration = 0;
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        var image = (Image)button.TargetGraphic!;

        Pointer.MoveTo(150, 120);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(button.Colors.Highlighted, image.Tint);
        Pointer.Press();
        Assert.Equal(button.Colors.Pressed, image.Tint);
        Pointer.Release();
        Assert.Equal(1, clicks);
        // The pointer is still over the button, yet Selected wins over Highlighted after a click.
        Assert.Equal(SelectionState.Selected, button.State);

        button.Interactable = false;
        Assert.Equal(button.Colors.Disabled, image.Tint);
        Pointer.Press();
        Pointer.Release();
        Assert.Equal(1, clicks);
        // The pointer has not moved since the button was disabled; it must still be clickable in
        // place.
        button.Interactable = true;
        Pointer.Press();
        Pointer.Release();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Tints_fade_over_unscaled_time()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var button = ButtonBox(canvas, "ok", 0, 0, 100, 100);
        button.Colors.FadeDuration = 0.1f;
        button.Colors.Highlighted = Color.Black;
        var image = (Image)button.TargetGraphic!;
        // Game time stands still, so only a fade that runs on unscaled time can make progress.
        Time.TimeScale = 0;
        Host.FrameTime = 0.05f;

        Pointer.MoveTo(50, 50);
        // Moving the pointer already lets one frame pass: 0.05 of the 0.1 fade is half the way to
        // black. The next step finishes it.
        Assert.Equal(0.5f, image.Tint.R, 3);
        Host.Step();
        Assert.Equal(Color.Black, image.Tint);
        Time.TimeScale = 1;
    }

    [Fact]
    public void Clicks_flip_a_toggle_and_report_the_new_state()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var box = ImageBox(canvas, "toggle", 0, 0, 100, 100);
        var check = ImageBox(box, "check", 10, 10, 20, 20);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var states = new List<bool>();
        toggle.ValueChanged.AddListener(states.Add);

        Pointer.Click(50, 50);
        Pointer.Click(50, 50);
        // Changes the toggle and its checkmark but calls no listener, so states still holds just
        // the two clicks. Setting IsOn below does report.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], states);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = false;
        Assert.False(check.Enabled);
        Assert.Equal([true, false, false], states);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_group_keeps_one_on_unless_it_allows_switching_off(bool allowSwitchOff)
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // Boxes are 90 wide and start 100 apart, so x 50 hits t0 and x 250 hits t2.
            toggles[i] = ImageBox(canvas, $"t{i}", i * 100, 0, 90, 90).SceneObject.AddComponent<Toggle>();
            toggles[i].Group = group;
            // A for loop has one i shared by its closures, so each listener needs its own copy;
            // otherwise all would log t3.
            var name = $"t{i}";
            toggles[i].ValueChanged.AddListener(on => log.Add($"{name}={on}"));
        }

        Pointer.Click(50, 50);
        Pointer.Click(250, 50);
        // The toggle being replaced reports off before the new one reports on.
        Assert.Equal(["t0=True", "t0=False", "t2=True"], log);
        // Clicks the toggle that is already on: it goes off only if the group allows that, leaving
        // 0 active toggles instead of 1.
        Pointer.Click(250, 50);
        Assert.Equal(!allowSwitchOff, toggles[2].IsOn);
        Assert.Equal(allowSwitchOff ? 0 : 1, group.ActiveToggles().Count());
        // Switches everything off even when AllowSwitchOff is false; that setting holds back
        // clicks, not this call.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }
}
