/*
 * Checks the two-button message box built from its content prefab: Display fills in the texts,
 * wires the callbacks and plays a short opening animation, and a button closes the box and runs
 * its callback. The constructor builds the prefab and runs one frame, after which the box is
 * hidden and published in MessageBox.Instance. Tests then call Display, step about 15 frames until
 * the card has its full size, and click through the simulated pointer, so layout and raycasts take
 * part too.
 */
using GamePlay.Tool;
using Lantern;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public class MessageBoxTests : PanelTest
{
    private readonly SceneObject _root;
    private readonly MessageBox _box;

    public MessageBoxTests()
    {
        _root = Prefabs.Build(ContentPrefabs.MessageBox);
        Host.Step();
        _box = _root.GetComponent<MessageBox>()!;
    }

    /// <summary>
    /// Looked up by path at each use; Find throws with the path in its message when the prefab no
    /// longer has the button there.
    /// </summary>
    private Button ConfirmButton => Find<Button>(_root, "Card Border/Card/Confirm");

    private Button CancelButton => Find<Button>(_root, "Card Border/Card/Cancel");

    [Fact]
    public void The_prefab_hides_itself_when_created_and_publishes_the_box()
    {
        Assert.Same(_box, MessageBox.Instance);
        Assert.False(_root.ActiveSelf);
        Assert.Null(_box.current);
        Assert.Empty(Lines);
    }

    /// <summary>
    /// Crosses both buttons with present and missing callbacks: a null callback must still let its
    /// button close the box.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Each_button_hides_the_box_and_runs_only_its_own_callback(bool confirm, bool withCallbacks)
    {
        var ran = new List<string>();
        // The arguments are the title, the confirm and cancel callbacks, then the confirm and
        // cancel captions.
        var msg = new Msg("网络错误", withCallbacks ? () => ran.Add("confirm") : null, withCallbacks ? () => ran.Add("cancel") : null, "重试", "退出");

        _box.Display(msg);
        // Lets the opening animation end, so the button is at its final place when the click aims
        // at its middle.
        Host.Step(15);
        Assert.True(_root.ActiveInHierarchy);
        Assert.Same(msg, _box.current);
        Assert.Equal(["网络错误", "重试", "退出"], new[] { _box.title!.Text, _box.confirmText!.Text, _box.cancelText!.Text });

        Click((confirm ? ConfirmButton : CancelButton).RectTransform);

        Assert.False(_root.ActiveSelf);
        Assert.Null(_box.current);
        Assert.Equal(withCallbacks ? [confirm ? "confirm" : "cancel"] : [], ran);
    }

    /// <summary>
    /// The first message is never answered. Its listeners have to go when the second is displayed,
    /// or one click would run both confirm callbacks.
    /// </summary>
    [Fact]
    public void A_second_message_replaces_the_first_and_only_its_callbacks_are_wired()
    {
        var ran = new List<string>();
        _box.Display(new Msg("第一条", () => ran.Add("first confirm"), () => ran.Add("first cancel"), "好", "不"));
        Host.Step(15);
        _box.Display(new Msg("第二条", () => ran.Add("second confirm"), () => ran.Add("second cancel"), "是", "否"));
        Host.Step(15);
        Assert.Equal("第二条", _box.title!.Text);

        Click(ConfirmButton.RectTransform);
        Assert.Equal(["second confirm"], ran);
        // One listener per button after two messages shows that Display replaces listeners instead
        // of adding to them.
        Assert.Equal(1, ConfirmButton.Clicked.ListenerCount);
        Assert.Equal(1, CancelButton.Clicked.ListenerCount);
    }

    /// <summary>
    /// The callback calls Display while the click is still being handled. The box therefore has to
    /// close and clear its current message before it runs the callback; the other way round, it
    /// would hide the retry message just shown.
    /// </summary>
    [Fact]
    public void A_callback_that_displays_the_next_message_leaves_that_message_shown_and_working()
    {
        var ran = new List<string>();
        var retry = new Msg("仍然无法连接", () => ran.Add("retry again"), null, "重试", "退出");
        _box.Display(new Msg("网络错误", () => _box.Display(retry), null, "重试", "退出"));
        Host.Step(15);

        Click(ConfirmButton.RectTransform);
        Assert.True(_root.ActiveSelf);
        Assert.Same(retry, _box.current);
        Host.Step(15);
        Click(ConfirmButton.RectTransform);
        Assert.Equal(["retry again"], ran);
        Assert.False(_root.ActiveSelf);
    }

    /// <summary>
    /// The button behind fills the lower-left 100 × 100 pixels, so the click at its middle, (50,
    /// 50), lands on the backdrop while the box is open. A click on the card or the backdrop does
    /// not close the box; only a button does.
    /// </summary>
    [Fact]
    public void The_backdrop_blocks_clicks_on_the_game_behind_the_box_until_it_closes()
    {
        var (behind, clicks) = ButtonBehind();
        _box.Display(new Msg("确定要离开吗？", null, null, "离开", "留下"));
        Host.Step(15);

        Click(behind.RectTransform);
        Click(Find<RectTransform>(_root, "Card Border"));
        Assert.Equal(0, clicks());
        Assert.True(_root.ActiveSelf);

        Click(CancelButton.RectTransform);
        Click(behind.RectTransform);
        // Three clicks were aimed outside the buttons, and only the one after closing arrives.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Showing_grows_the_card_and_fades_the_panel_in_again_on_every_message()
    {
        var card = Find<RectTransform>(_root, "Card Border");
        var backdrop = _root.GetComponent<Image>()!;
        // Read while the box is hidden and before any animation, so this is the full alpha that
        // the fade has to return to.
        var dim = backdrop.Color.A;
        Assert.True(dim > 0.3f, "the backdrop dims the game");

        // The second pass displays over a box that is still open, so the animation has to restart
        // from small and faded rather than only play on activation.
        for (var shown = 0; shown < 2; shown++)
        {
            _box.Display(new Msg("提示", null, null, "确定", "取消"));
            // One frame in, the card must still be below 95% of its size and the backdrop below
            // half its alpha.
            Host.Step();
            Assert.True(card.LocalScale.X < 0.95f, $"the card starts small, scale {card.LocalScale.X}");
            Assert.True(backdrop.Color.A < dim * 0.5f, $"the backdrop starts faded, alpha {backdrop.Color.A}");
            Host.Step(15);
            Assert.Equal(1f, card.LocalScale.X, 3);
            Assert.Equal(dim, backdrop.Color.A, 3);
        }
    }

    [Fact]
    public void A_long_title_wraps_inside_a_card_that_grows_to_hold_it_with_the_buttons_below()
    {
        var card = Find<RectTransform>(_root, "Card Border");
        _box.Display(new Msg("短", null, null, "确定", "取消"));
        Host.Step(15);
        // The height for a one-character title is the baseline for the growth check below.
        var shortHeight = ScreenRect(card).Height;

        // Six copies of an 18-character sentence make 108 characters, too long for three lines of
        // the card.
        _box.Display(new Msg(string.Concat(Enumerable.Repeat("网络连接失败，请检查网络设置后重试。", 6)), null, null, "确定", "取消"));
        Host.Step(15);

        var title = _box.title!;
        var cardRect = ScreenRect(card);
        var titleRect = ScreenRect(title.RectTransform);
        Assert.True(cardRect.Height > shortHeight + 50, $"card {cardRect.Height} high, was {shortHeight}");
        Assert.True(title.Layout.Lines.Count > 3, "the title wraps");
        // The half pixel allows for rounding in the text layout.
        Assert.All(title.Layout.Lines, line => Assert.True(line.Width <= titleRect.Width + 0.5f, $"a line {line.Width} wide in {titleRect.Width}"));
        Assert.True(title.PreferredHeight <= titleRect.Height + 0.5f, $"text {title.PreferredHeight} high in {titleRect.Height}");
        Assert.True(titleRect.XMin > cardRect.XMin && titleRect.XMax < cardRect.XMax);
        var confirm = ScreenRect(ConfirmButton.RectTransform);
        // Screen y grows upwards, so a top edge (YMax) under the title's YMin means the buttons
        // are below the text.
        Assert.True(confirm.YMax < titleRect.YMin && confirm.YMin > cardRect.YMin, "the buttons sit below the text inside the card");
    }
}
