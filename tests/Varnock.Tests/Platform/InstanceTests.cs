/*
 * Checks that a component with a static instance publishes the newest one and clears it at the
 * right time. Create builds one of four kinds and returns it with a function that reads the static
 * anew on each call, so the same test body serves all kinds.
 */
using GamePlay.Tool;
using Lantern;
using Varnock.Tests.Gameplay;

namespace Varnock.Tests.Platform;

/// <summary>The components that publish themselves let go of a destroyed instance, so a new scene never reaches a dead one.</summary>
public class InstanceTests : PanelTest
{
    public static TheoryData<string> Published => new() { "MessageBox", "NoticePanel", "BadStoragePanel", "GlobalSymbol" };

    [Theory]
    [MemberData(nameof(Published))]
    public void The_instance_is_cleared_when_its_component_is_destroyed_but_not_by_another_one(string kind)
    {
        var (first, instance) = Create(kind);
        Assert.Same(first, instance());
        var (second, _) = Create(kind);
        Assert.Same(second, instance());

        // The older object goes first, while the newer one is published. A component that cleared
        // the static without comparing it to itself would fail here.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Same(second, instance());
        EngineObject.Destroy(second.SceneObject);
        // Destroy, unlike DestroyImmediate, takes effect later, so a frame is stepped before the
        // instance is read.
        Host.Step();
        Assert.Null(instance());
    }

    private (Component Component, Func<Component?> Instance) Create(string kind) => kind switch
    {
        "MessageBox" => (Prefabs.Build(ContentPrefabs.MessageBox).GetComponent<MessageBox>()!, () => MessageBox.Instance),
        "NoticePanel" => (Prefabs.Build(ContentPrefabs.NoticePanel).GetComponent<NoticePanel>()!, () => NoticePanel.noticePanel),
        "BadStoragePanel" => (Prefabs.Build(ContentPrefabs.BadStoragePanel).GetComponent<BadStoragePanel>()!, () => BadStoragePanel.Instance),
        _ => (new SceneObject("Symbols").AddComponent<GlobalSymbol>(), () => GlobalSymbol.Instance),
    };
}
