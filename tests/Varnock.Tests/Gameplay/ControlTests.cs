/*
 * Drives four UI widgets through simulated clicks and frame steps and checks what they display and
 * report: a sliding switch, a group of select buttons, a gauge and a panel that closes on a click.
 * A private builder for each widget lays it out at fixed pixel positions, so the coordinates used
 * in a test can be worked out from the sizes given there. The switch and the button group are
 * filled in while inactive, so that their fields are set before they wake. Callbacks write to
 * _calls, and comparing that list proves both the number and the order of the reports.
 */
using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Events;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public class ControlTests : WidgetTest
{
    /// <summary>
    /// The left and right pixel of one 2 × 1 texture become two distinct sprites, so Shown can tell
    /// a selected button's picture from an unselected one.
    /// </summary>
    private static readonly Texture Pixels = new("buttons", 2, 1, new byte[8]);
    private static readonly Sprite Selected = new("selected", Pixels, new Rect(0, 0, 1, 1), new Vector2(0.5f));
    private static readonly Sprite Unselected = new("unselected", Pixels, new Rect(1, 0, 1, 1), new Vector2(0.5f));

    /// <summary>
    /// Filled by the callbacks that the builders attach. xUnit makes a new instance for every test
    /// case, so the list starts empty in each.
    /// </summary>
    private readonly List<string> _calls = new();

    public ControlTests() => NewEventSystem();

    // A track 200 × 60 at (100, 100) with a 60-wide knob hanging at its left edge.
    private MovedToggle Switch()
    {
        var track = ImageBox(NewCanvas(), "track", 100, 100, 200, 60);
        // Stays inactive until the toggle has its background, knob, duration and handler, since
        // the test reads the start and end positions straight after activation.
        track.SceneObject.SetActive(false);
        var knob = ImageBox(track, "knob", 30, 0, 60, 60);
        // Anchored to the middle of the left edge with a centred pivot, the knob has its own
        // middle at (30, 0). The far end mirrors that: 200 - 30 = 170.
        knob.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        knob.RectTransform.Pivot = new Vector2(0.5f);
        var toggle = track.SceneObject.AddComponent<MovedToggle>();
        toggle.background = track;
        toggle.movedObj = knob;
        toggle.duration = 0.2f;
        toggle.toggleEvent += on => _calls.Add(on ? "on" : "off");
        track.SceneObject.SetActive(true);
        return toggle;
    }

    [Fact]
    public void The_switch_slides_its_knob_between_30_and_170_on_clicks_and_on_isOn()
    {
        var toggle = Switch();
        var knob = toggle.movedObj!.RectTransform;
        Assert.Equal((new Vector2(30, 0), new Vector2(170, 0)), (toggle.startValue, toggle.endValue));

        // The track starts at x 100, so the resting knob covers 100 to 160 and this click lands on
        // it as well. Ten steps are enough to finish a slide of 0.2.
        Pointer.Click(150, 130);
        Assert.True(toggle.isActive);
        Host.Step(10);
        AssertVector(new Vector2(170, 0), knob.AnchoredPosition);

        // A click on the knob is a click on the switch.
        Pointer.Click(270, 130);
        // Four steps leave the slide unfinished, so a knob that jumped to its end would fail the
        // range check.
        Host.Step(4);
        Assert.InRange(knob.AnchoredPosition.X, 31, 169);
        Host.Step(6);
        AssertVector(new Vector2(30, 0), knob.AnchoredPosition);

        // Setting the property moves the knob and raises toggleEvent just as a click does, hence
        // the third entry in _calls.
        toggle.isOn = true;
        Host.Step(10);
        AssertVector(new Vector2(170, 0), knob.AnchoredPosition);
        Assert.Equal(["on", "off", "on"], _calls);
    }

    // Three 80 × 80 buttons side by side from (0, 0), each on its own sorted canvas, in a group not yet awake.
    private (MultiBtnHelper Group, Button[] Buttons) Group(bool customSize = false)
    {
        var canvas = NewCanvas();
        var buttons = new Button[3];
        for (var i = 0; i < 3; i++)
        {
            buttons[i] = ButtonBox(canvas, "tab" + i, i * 100, 0, 80, 80);
            // A canvas with OverrideSorting gives the button a SortingOrder of its own, which the
            // group rewrites when the selection changes.
            buttons[i].SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        }
        // Returned to the test while still inactive, because enabling makes the first selection
        // and the test may want to set a default index before that.
        var group = Inactive("tabs").AddComponent<MultiBtnHelper>();
        group.btnMsgs = buttons.Select(b => new BtnMsg { btn = b, onSelectSprite = Selected, onUnselectSrpite = Unselected }).ToArray();
        group.isCustomSize = customSize;
        group.originSize = new Vector2(80, 80);
        group.clickSize = new Vector2(90, 90);
        group.maxCanvasOrder = 10;
        group.selectActionEvent += o => _calls.Add(o.Name);
        return (group, buttons);
    }

    /// <summary>
    /// Writes two characters per button: S or - for the isSelect flag, then s or u for the sprite
    /// on display. "Ss-u-u" is a group with the first button selected; reading both catches a flag
    /// and a picture that disagree.
    /// </summary>
    private static string Shown(MultiBtnHelper group) =>
        string.Concat(group.GetBtnMsgs().Select(m => (m.isSelect ? "S" : "-") + (m.btn!.GetComponent<Image>()!.Sprite == Selected ? "s" : "u")));

    [Fact]
    public void The_button_group_selects_the_first_button_when_enabled_reporting_it_twice_and_follows_clicks()
    {
        var (group, _) = Group();

        group.SceneObject.SetActive(true);
        // Enabling raises selectActionEvent twice for the same button, so a handler has to bear
        // the repeat. The click below adds a single entry.
        Assert.Equal(["tab0", "tab0"], _calls);
        Assert.Equal("Ss-u-u", Shown(group));

        Pointer.Click(240, 40);
        Assert.Equal(["tab0", "tab0", "tab2"], _calls);
        Assert.Equal("-u-uSs", Shown(group));

        // Switched off, the group lets go of its buttons.
        group.Enabled = false;
        Pointer.Click(40, 40);
        Assert.Equal("-u-uSs", Shown(group));
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_default_selection_and_custom_sizes_follow_the_selected_button()
    {
        var (group, buttons) = Group(customSize: true);
        group.isHasDefaultSelect = true;
        group.defaultSelectIndex = 1;

        group.SceneObject.SetActive(true);
        Assert.Equal(["tab1", "tab1"], _calls);
        // With isCustomSize set, the selected button takes clickSize (90) and the others go back
        // to originSize (80), so the enlarged button moves along with the selection.
        Assert.Equal([new Vector2(80, 80), new Vector2(90, 90), new Vector2(80, 80)], buttons.Select(b => b.RectTransform.SizeDelta));

        Pointer.Click(40, 40);
        Assert.Equal([new Vector2(90, 90), new Vector2(80, 80), new Vector2(80, 80)], buttons.Select(b => b.RectTransform.SizeDelta));
        Assert.Equal("Ss-u-u", Shown(group));
    }

    [Fact]
    public void Activating_by_index_selects_without_reporting_and_brings_that_canvas_to_the_front()
    {
        var (group, buttons) = Group(customSize: true);
        group.SceneObject.SetActive(true);
        // Enabling has already selected and reported tab0; clearing the list leaves room for
        // nothing but what ActiveBtnWithIndex itself might add.
        _calls.Clear();

        group.ActiveBtnWithIndex(1);

        Assert.Empty(_calls);
        Assert.Equal("-uSs-u", Shown(group));
        // The selected canvas takes maxCanvasOrder, 10. The others get 3 and 1, which fits the
        // button count less the index, so an earlier button lies above a later one.
        Assert.Equal([3, 10, 1], buttons.Select(b => b.GetComponent<Canvas>()!.SortingOrder));
        Assert.Equal(new Vector2(90, 90), buttons[1].RectTransform.SizeDelta);
        Assert.Equal(new Vector2(80, 80), buttons[0].RectTransform.SizeDelta);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void An_index_outside_the_group_is_logged_and_selects_nothing_and_the_buttons_still_work(int index)
    {
        var (group, _) = Group();
        group.isHasDefaultSelect = true;
        group.defaultSelectIndex = index;

        group.SceneObject.SetActive(true);
        // A bad default index does not fall back to the first button: no flag is set and no
        // selected picture appears.
        Assert.Equal("-u-u-u", Shown(group));
        group.ActiveBtnWithIndex(index);
        Assert.Equal("-u-u-u", Shown(group));
        Pointer.Click(140, 40);

        Assert.Equal(["tab1"], _calls);
        Assert.Equal("-uSs-u", Shown(group));
        // One warning comes from the default selection on enabling, the other from the explicit
        // call with the same index.
        Assert.Equal(2, Warnings.Count(w => w.Contains($" {index} is not one of its 3 buttons")));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The expected height is (value / 10 - 0.5) × 100 with the ratio capped at 1: 2.5 gives -25
    /// and 20 stops at 50. There is no cap at the lower end, so -5 gives -100. The text shows the
    /// value as passed, before the cap.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, "5")]
    [InlineData(20f, 50f, "20")]
    [InlineData(0f, -50f, "0")]
    [InlineData(2.5f, -25f, "2.5")]
    [InlineData(-5f, -100f, "-5")]
    public void The_gauge_fills_from_the_bottom_of_a_100_high_fill_with_maximum_10(float value, float y, string text)
    {
        var (gauge, fill) = Gauge(10);

        gauge.SetValue(value);

        Assert.Equal(new Vector2(7, y), fill.AnchoredPosition);
        Assert.Equal(text, gauge.progress!.Text);
    }

    /// <summary>
    /// With a maximum of zero or less there is no usable ratio, so the sign of the value decides:
    /// 50 is the full position, -50 the empty one, and a value of 0 counts as empty.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 50f)]
    [InlineData(0f, 0f, -50f)]
    [InlineData(0f, -2f, -50f)]
    [InlineData(-4f, 3f, 50f)]
    public void A_gauge_without_a_positive_maximum_is_full_for_positive_values_and_empty_otherwise(float max, float value, float y)
    {
        var (gauge, fill) = Gauge(max);

        gauge.SetValue(value);

        Assert.Equal(new Vector2(7, y), fill.AnchoredPosition);
    }

    /// <summary>
    /// The fill starts at x 7 rather than 0, so a SetValue that disturbed the horizontal position
    /// would be noticed.
    /// </summary>
    private (HeartShapeFull Gauge, RectTransform Fill) Gauge(float max)
    {
        var canvas = NewCanvas();
        var heart = ImageBox(canvas, "heart", 0, 0, 100, 100);
        var fill = Box(heart, "fill", 7, 0, 100, 100);
        var gauge = heart.SceneObject.AddComponent<HeartShapeFull>();
        gauge.full = fill;
        gauge.maxValue = max;
        gauge.progress = Box(heart, "text", 0, 0, 100, 20).SceneObject.AddComponent<Label>();
        return (gauge, fill);
    }

    // A 300 × 300 panel at (100, 100) with a picture and a button inside.
    private ClickClose Panel()
    {
        var panel = ImageBox(NewCanvas(), "panel", 100, 100, 300, 300);
        ImageBox(panel, "picture", 20, 20, 100, 100);
        ButtonBox(panel, "ok", 180, 20, 100, 60).Clicked.AddListener(() => _calls.Add("ok"));
        var toast = new SceneObject("toast");
        toast.SetActive(false);
        var close = panel.SceneObject.AddComponent<ClickClose>();
        // This persistent call shows the toast as part of engineEvent, so the toast's state in the
        // two logged texts tells the order: action first, then the persistent call, then the added
        // listener.
        close.engineEvent.PersistentCalls.Add(new PersistentCall { Target = toast, Method = "SetActive", Argument = PersistentArgumentKind.Bool, BoolValue = true });
        close.action += () => _calls.Add("action, toast " + (toast.ActiveSelf ? "shown" : "hidden"));
        close.engineEvent.AddListener(() => _calls.Add("event, toast " + (toast.ActiveSelf ? "shown" : "hidden")));
        return close;
    }

    [Fact]
    public void The_panel_closes_on_a_click_on_its_own_background_only()
    {
        var close = Panel();

        // On screen the picture covers 120 to 220 both ways, and the button 280 to 380 by 120 to
        // 180. These two clicks hit a child and leave the panel open, while (300, 350) lies above
        // both on bare background.
        Pointer.Click(150, 150);
        Pointer.Click(330, 150);
        Assert.True(close.SceneObject.ActiveSelf);
        Assert.Equal(["ok"], _calls);

        Pointer.Click(300, 350);
        Assert.False(close.SceneObject.ActiveSelf);
        Assert.Equal(["ok", "action, toast hidden", "event, toast shown"], _calls);
    }

    [Fact]
    public void A_panel_switched_to_inactive_stays_open_on_clicks()
    {
        var close = Panel();
        Assert.True(close.isActive);

        // This flag belongs to the component and is separate from the scene object's ActiveSelf:
        // clearing it keeps the panel visible but deaf to the closing click, and setting it again
        // restores the closing.
        close.SetActiveState(false);
        Pointer.Click(300, 350);
        Assert.True(close.SceneObject.ActiveSelf);

        close.SetActiveState(true);
        Pointer.Click(300, 350);
        Assert.False(close.SceneObject.ActiveSelf);
    }
}
