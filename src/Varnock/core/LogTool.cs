using Lantern;
using Varnock.Core;

/// <summary>
/// Mirrors log lines on screen. Created on first use: it hides the on-screen debug panel
/// ("Canvas/ScreenDebugComponent") and its content until someone shows them; lines reach the screen
/// once a text receiver is attached to <see cref="AppendText"/>.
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

    /// <summary>Receives each on-screen line (rich text, ending in a line break); typically appends it to a UI text.</summary>
    public Action<string>? AppendText { get; set; }

    /// <summary>Builds "title: &lt;color=color&gt;message&lt;/color&gt;\n" and hands it to <see cref="AppendText"/> when one is attached.</summary>
    public void LogToScreen(object? logMsg, string title, string color)
    {
        var line = title + ": <color=" + color + ">" + logMsg + "</color>\n";
        AppendText?.Invoke(line);
    }
}
