using Lantern;
using Lantern.UI;
using Varnock.Core;

/// <summary>
/// Mirrors log lines on screen. Created on first use: it hides the on-screen debug panel
/// ("Canvas/ScreenDebugComponent") and its content until someone shows them; lines reach the screen
/// once a label is attached to <see cref="_text"/>.
/// </summary>
public sealed class LogTool : Singleton<LogTool>
{
    private const string PanelPath = "Canvas/ScreenDebugComponent";
    private const string ContentPath = PanelPath + "/Scroll View/Viewport/Content";

    /// <summary>The on-screen debug panel, when the scene has one.</summary>
    public SceneObject? component;

    public LogTool()
    {
        component = SceneObject.Find(PanelPath);
        var content = SceneObject.Find(ContentPath);
        component?.SetActive(false);
        content?.SetActive(false);
    }

    /// <summary>The label that receives on-screen lines (rich text); none is attached by the framework.</summary>
    public Label? _text;

    /// <summary>Builds "title: &lt;color=color&gt;message&lt;/color&gt;\n" and appends it to <see cref="_text"/> when one is attached.</summary>
    public void LogToScreen(object? logMsg, string title, string color)
    {
        var line = title + ": <color=" + color + ">" + logMsg + "</color>\n";
        if (_text is { IsDestroyed: false } text)
            text.Text += line;
    }
}
