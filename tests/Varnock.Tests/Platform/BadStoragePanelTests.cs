using Lantern;
using Lantern.UI;
using Varnock.Tests.Gameplay;

namespace Varnock.Tests.Platform;

public class BadStoragePanelTests : PanelTest
{
    public BadStoragePanelTests() => AppEventTests.ResetApplication();

    public override void Dispose()
    {
        AppEventTests.ResetApplication();
        base.Dispose();
    }

    [Fact]
    public void The_panel_hides_until_shown_then_blocks_the_game_and_its_exit_button_quits()
    {
        var root = Prefabs.Build(ContentPrefabs.BadStoragePanel);
        Host.Step();
        var panel = BadStoragePanel.Instance!;
        Assert.Same(root, panel.SceneObject);
        Assert.False(root.ActiveSelf);
        var (behind, clicks) = ButtonBehind();
        var quits = 0;
        Application.Quitting += () => quits++;

        panel.exitButton!.SceneObject.SetActive(false);
        panel.Show();
        Host.Step(15);
        Assert.True(panel.exitButton.SceneObject.ActiveInHierarchy);
        Click(behind.RectTransform);
        Click(Find<RectTransform>(root, "Card Border"));
        Assert.Equal(0, clicks());
        Assert.True(root.ActiveSelf, "there is no way out but the exit button");
        Assert.Equal(0, quits);

        Click(panel.exitButton.GetComponent<RectTransform>()!);
        Assert.Equal(1, quits);
        Assert.True(Application.IsQuitting);
    }
}
