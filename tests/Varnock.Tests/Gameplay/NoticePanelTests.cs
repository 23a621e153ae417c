/*
 * Checks the one-action notice panel: Show sets the text and the action, and a click on the
 * backdrop or the close button hides the panel and runs that action. The constructor builds the
 * prefab and runs a frame, which leaves the panel hidden and published in NoticePanel.noticePanel.
 * Each test then shows it, steps 15 frames and clicks.
 */
using Lantern;
using Lantern.UI;

namespace Varnock.Tests.Gameplay;

public class NoticePanelTests : PanelTest
{
    private readonly SceneObject _root;
    private readonly NoticePanel _panel;

    public NoticePanelTests()
    {
        _root = Prefabs.Build(ContentPrefabs.NoticePanel);
        Host.Step();
        _panel = _root.GetComponent<NoticePanel>()!;
    }

    /// <summary>
    /// Pairs a click target, given as a path under the panel or as "backdrop", with whether it
    /// closes the notice.
    /// </summary>
    public static TheoryData<string, bool> Clicks => new()
    {
        { "backdrop", true },
        { "Card Border/Card/Close", true },
        { "Card Border/Card", false },
        { "Card Border/Card/Body", false },
        { "Card Border/Card/Heading", false },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void Only_the_background_and_the_close_button_close_the_notice_and_run_its_action(string where, bool closes)
    {
        Assert.Same(_panel, NoticePanel.noticePanel);
        Assert.Same(_root.GetComponent<ClickClose>(), _panel.clickClose);
        Assert.False(_root.ActiveSelf);
        var ran = 0;
        _panel.Show("请检查网络", () => ran++);
        Host.Step(15);
        Assert.Equal("请检查网络", _panel.msg!.Text);

        // The point (20, 20) is near the screen's corner, outside the card, so it hits the bare
        // backdrop.
        if (where == "backdrop")
            Pointer.Click(20, 20);
        else
            Click(Find<RectTransform>(_root, where));

        Assert.Equal(!closes, _root.ActiveSelf);
        Assert.Equal(closes ? 1 : 0, ran);
    }

    /// <summary>
    /// The second Show comes before the first notice is closed, and only its action may run. The
    /// later null must also drop the stored action, or "second" would be added again.
    /// </summary>
    [Fact]
    public void A_new_notice_replaces_the_action_and_a_notice_without_one_just_closes()
    {
        var ran = new List<string>();
        _panel.Show("第一条", () => ran.Add("first"));
        _panel.Show("第二条", () => ran.Add("second"));
        Host.Step(15);
        Pointer.Click(20, 20);
        Assert.Equal(["second"], ran);

        _panel.Show("请检查网络", null);
        Host.Step(15);
        Pointer.Click(20, 20);
        Assert.False(_root.ActiveSelf);
        Assert.Equal(["second"], ran);
        Assert.Empty(Lines);
    }

    /// <summary>
    /// The click at (50, 50) hits the backdrop, which closes the notice and swallows the click;
    /// only the next one reaches the button.
    /// </summary>
    [Fact]
    public void The_notice_blocks_clicks_on_the_game_behind_it()
    {
        var (behind, clicks) = ButtonBehind();
        _panel.Show("提示内容", null);
        Host.Step(15);

        Click(behind.RectTransform);
        Assert.Equal(0, clicks());
        Assert.False(_root.ActiveSelf, "the click closed the notice instead");
        Click(behind.RectTransform);
        Assert.Equal(1, clicks());
    }
}
