/*
 * Checks how the play-time reminder panel reacts to a server answer. Each test hands Show a JSON
 * body and a callback that counts entries, steps the host, and looks at the panel, the notice, the
 * enter button and the count. The outcomes are entering at once, a reminder whose confirm enters
 * or closes, and a notice when the answer is unusable.
 */
using System.Text.Json.Nodes;
using GamePlay.InitGameAndSDK;

namespace Varnock.Tests.Platform;

public sealed class AntiAddicationPanelTests : LoginWorld
{
    /// <summary>
    /// The placeholder occurs twice, so replacing just the first one would fail.
    /// </summary>
    private const string Twice = "今日还可游戏${remainTime}分钟，剩余${remainTime}分钟";

    /// <summary>
    /// The remaining and used times differ (45 and 15), so mixing them up would show in the text.
    /// </summary>
    private static string Answer(int restrictType, bool canPlay, string description = Twice) =>
        new JsonObject
        {
            ["success"] = true,
            ["data"] = new JsonObject
            {
                ["code"] = 0, ["can_play"] = canPlay, ["message"] = "", ["remain_time"] = 45, ["cost_time"] = 15,
                ["restrict_type"] = restrictType, ["title"] = "健康游戏提示", ["description"] = description,
            },
        }.ToJsonString();

    /// <summary>
    /// An empty data object gives the panel's own no-age text. With restriction 1, can_play
    /// decides: true fills 45 into both placeholders, false shows the description as sent.
    /// </summary>
    public static TheoryData<string, string, string?, string?, bool, bool> Answers => new()
    {
        // case, body, title, content (null: the panel is hidden), a confirm enters, the enter button comes back
        { "no age", """{"success":true,"data":{}}""", AntiAddicationPanel.NoAgeTitle, AntiAddicationPanel.NoAgeText, false, true },
        { "may play", Answer(1, true), "健康游戏提示", "今日还可游戏45分钟，剩余45分钟", true, false },
        { "may not play", Answer(1, false), "健康游戏提示", Twice, false, true },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_reminder_shows_the_answer_and_its_confirm_enters_or_closes(string what, string body, string? title, string? content, bool enters, bool buttonBack)
    {
        // Hidden first, so that seeing the button later proves the panel brought it back.
        EnterButton.SceneObject.SetActive(false);

        Panel.Show(body, () => Entered++);
        Host.Step();

        Assert.True(Shown(Panel), what);
        Assert.Equal((title, content), (Panel.tile!.Text, Panel.content!.Text));
        Click(Panel.confrimBtn!.RectTransform);
        // The second click comes after the first has closed the panel; the count must stay at 1.
        Click(Panel.confrimBtn!.RectTransform);
        Assert.Equal(enters ? 1 : 0, Entered);
        Assert.False(Shown(Panel));
        Assert.Equal(buttonBack, Shown(EnterButton));
        Assert.Null(NoticeText);
    }

    [Fact]
    public void An_unrestricted_player_enters_at_once_and_a_second_show_cannot_enter_again()
    {
        // Both calls come before the host steps, and the callback still runs once in total.
        Panel.Show(Answer(0, true), () => Entered++);
        Panel.Show(Answer(0, true), () => Entered++);
        Host.Step();

        Assert.Equal(1, Entered);
        Assert.False(Shown(Panel));
    }

    /// <summary>
    /// In order: an unknown restriction, text where a number belongs, malformed JSON, and null data
    /// with the key's name elsewhere in the body.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        Answer(2, true),
        """{"success":true,"data":{"restrict_type":"one"}}""",
        """{"restrict_type": }""",
        """{"success":true,"data":null,"note":"restrict_type"}""",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_answer_that_cannot_be_read_or_an_unknown_restriction_tells_the_player_and_offers_the_button(string body)
    {
        EnterButton.SceneObject.SetActive(false);

        Panel.Show(body, () => Entered++);
        Host.Step();

        Assert.False(Shown(Panel));
        Assert.Equal("未能读取游戏健康提醒，请重试", NoticeText);
        // The button stays hidden while the notice is open and returns when it is closed.
        Assert.False(Shown(EnterButton));
        CloseNotice();
        Assert.True(Shown(EnterButton));
        Assert.Equal(0, Entered);
        Assert.Contains(Lines, l => l.Text.Contains(body));
    }
}
