using System.Numerics;
using Lantern;
using Lantern.Tests.UI;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

/// <summary>Base of panel tests: a 540 × 960 screen with an event system, the content's prefabs and a pointer.</summary>
public abstract class PanelTest : CoreTest
{
    protected PanelTest()
    {
        Screen.SetSize(540, 960);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Pointer = new PointerDriver(Host);
    }

    internal ContentPrefabs Prefabs { get; } = new();

    protected PointerDriver Pointer { get; }

    /// <summary>Clicks the middle of <paramref name="rect"/> on screen.</summary>
    protected void Click(RectTransform rect)
    {
        var centre = ScreenCentre(rect);
        Pointer.Click(centre.X, centre.Y);
    }

    protected static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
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
        var canvas = new SceneObject("Game UI").AddComponent<Canvas>();
        var obj = new SceneObject("Behind");
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = Vector2.Zero;
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        return (button, () => clicks);
    }

    protected static T Find<T>(SceneObject root, string path) where T : Component =>
        root.Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at '{path}' under '{root.Name}'.");
}
