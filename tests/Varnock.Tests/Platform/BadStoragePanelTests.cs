/*
 * Checks the panel that stops the game when storage cannot be used. Each test builds the panel
 * from its content prefab and steps a frame so that it registers its Instance and hides, then
 * calls Show and steps more frames before clicking or reading labels. Application state, start-up
 * texts and settings are shared statics, so they are reset around each test.
 */
using Lantern;
using Lantern.UI;
using Varnock.Tests.Gameplay;
using Varnock.Tests.Harbor;
using Varnock.Tests.Startup;

namespace Varnock.Tests.Platform;

public class BadStoragePanelTests : PanelTest
{
    public BadStoragePanelTests() => AppEventTests.ResetApplication();

    public override void Dispose()
    {
        AppEventTests.ResetApplication();
        StartupTexts.Forget();
        Settings.Close();
        base.Dispose();
    }

    [Fact]
    public void The_panel_hides_until_shown_then_blocks_the_game_and_its_exit_button_quits()
    {
        // The prefab's root is the panel's own scene object, so its active flag tells whether the
        // panel is showing.
        var root = Prefabs.Build(ContentPrefabs.BadStoragePanel);
        Host.Step();
        var panel = BadStoragePanel.Instance!;
        Assert.Same(root, panel.SceneObject);
        Assert.False(root.ActiveSelf);
        var (behind, clicks) = ButtonBehind();
        var quits = 0;
        Application.Quitting += () => quits++;

        // The exit button is switched off beforehand, so finding it active later proves that Show
        // turns it on.
        panel.exitButton!.SceneObject.SetActive(false);
        panel.Show();
        Host.Step(15);
        Assert.True(panel.exitButton.SceneObject.ActiveInHierarchy);
        // One click aims at a button behind the panel and one at the card itself. Neither may
        // reach the game, close the panel or quit.
        Click(behind.RectTransform);
        Click(Find<RectTransform>(root, "Card Border"));
        Assert.Equal(0, clicks());
        Assert.True(root.ActiveSelf, "there is no way out but the exit button");
        Assert.Equal(0, quits);

        Click(panel.exitButton.GetComponent<RectTransform>()!);
        Assert.Equal(1, quits);
        Assert.True(Application.IsQuitting);
    }

    [Theory]
    [InlineData("zh-cn", "存储空间不可用", "无法读写游戏数据，请检查手机的存储空间，然后重新打开游戏。", "退出游戏")]
    [InlineData("en-us", "Storage Unavailable", "Your game data cannot be read or saved. Please check your phone's storage, then restart the game.", "Quit Game")]
    public void The_panel_speaks_the_players_language(string language, string heading, string body, string exit)
    {
        using var settings = new TempDir();
        // Texts and system language are set before the panel is built and shown, so the labels
        // read later come from this language.
        StartupTexts.Use(settings.Path);
        Application.SystemLanguage = language;

        var root = Prefabs.Build(ContentPrefabs.BadStoragePanel);
        Host.Step();
        BadStoragePanel.Instance!.Show();
        Host.Step(15);

        Assert.Equal((heading, body, exit),
            (Find<Label>(root, "Card Border/Card/Heading").Text, Find<Label>(root, "Card Border/Card/Body").Text, BadStoragePanel.Instance.exitButton!.GetComponentInChildren<Label>()!.Text));
    }
}
