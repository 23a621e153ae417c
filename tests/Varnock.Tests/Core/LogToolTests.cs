/*
 * Checks how LogTool builds its screen text and what its constructor does to the scene. The
 * constructor looks for the debug panel, so the scene objects must exist before the tool is
 * created.
 */
using Lantern;
using Lantern.UI;

namespace Varnock.Tests.Core;

public class LogToolTests : CoreTest
{
    [Fact]
    public void Lines_are_built_with_title_and_colour_and_reach_an_attached_label()
    {
        var tool = new LogTool();
        var label = new SceneObject("Log").AddComponent<Label>();

        // No label is attached yet, so this call must neither throw nor leave text behind for the
        // label set next.
        tool.LogToScreen("unseen", "T", "red");
        tool._text = label;
        tool.LogToScreen("年龄 12", "防沉迷", "#ff0000");
        tool.LogToScreen(null, "X", "green");

        Assert.Equal("防沉迷: <color=#ff0000>年龄 12</color>\nX: <color=green></color>\n", label.Text);
    }

    [Fact]
    public void Creation_hides_the_debug_panel_and_its_content()
    {
        // Builds Canvas/ScreenDebugComponent/Scroll View/Viewport/Content; each new child becomes
        // the parent of the next, so content ends as the deepest object.
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("ScreenDebugComponent");
        panel.Transform.Parent = canvas.Transform;
        var content = panel;
        foreach (var name in new[] { "Scroll View", "Viewport", "Content" })
        {
            var child = new SceneObject(name);
            child.Transform.Parent = content.Transform;
            content = child;
        }

        var tool = new LogTool();

        Assert.Same(panel, tool.component);
        Assert.False(panel.ActiveSelf);
        Assert.False(content.ActiveSelf);
    }

    [Fact]
    public void Creation_without_a_panel_finds_nothing()
    {
        // An empty scene is allowed: the constructor leaves component null instead of throwing.
        Assert.Null(new LogTool().component);
        Assert.Same(LogTool.Instance, LogTool.Instance);
    }
}
