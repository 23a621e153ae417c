using System.Numerics;
using Lantern;
using Lantern.Logging;
using Lantern.Tests.UI;
using Lantern.UI;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Gameplay;

/// <summary>
/// Base of panel tests: the engine's UI fixtures (540 × 960 screen, pointer) with an event system,
/// the content's prefabs, and the log recorded.
/// </summary>
public abstract class PanelTest : UiTest
{
    private readonly LogCapture _log;

    protected PanelTest()
    {
        _log = LogCapture.Install();
        NewEventSystem();
    }

    public override void Dispose()
    {
        Log.Reset();
        base.Dispose();
    }

    internal ContentPrefabs Prefabs { get; } = new();

    /// <summary>Every log line and every engine error of the test.</summary>
    protected IReadOnlyList<(LogLevel Level, string Text)> Lines => [.. _log.Lines, .. Errors.Select(e => (LogLevel.Error, e))];

    /// <summary>Clicks the middle of <paramref name="rect"/> on screen.</summary>
    protected void Click(RectTransform rect)
    {
        var centre = ScreenRect(rect).Center;
        Pointer.Click(centre.X, centre.Y);
    }

    /// <summary>The screen rectangle of <paramref name="rect"/> (overlay canvases: world units are pixels).</summary>
    protected static Rect ScreenRect(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>A button on a canvas below the panels, covering the screen's lower-left corner; counts its clicks.</summary>
    protected static (Button Button, Func<int> Clicks) ButtonBehind()
    {
        var button = ButtonBox(NewCanvas("Game UI"), "Behind", 0, 0, 100, 100);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    protected static T Find<T>(SceneObject root, string path) where T : Component =>
        root.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at '{path}' under '{root.Name}'.");
}
