/*
 * Gives UI tests a screen of known size and builders whose numbers are plain pixels. ImageBox and
 * ButtonBox build on Box and stack their components on the one object it creates, so a returned
 * component also leads to its rectangle. The constructor makes no event system, so a test that
 * sends events calls NewEventSystem itself.
 */
using System.Numerics;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

/// <summary>Base of UI tests: a 540 × 960 screen, helpers that build canvases and boxes in screen pixels, and a pointer.</summary>
public abstract class UiTest : EngineTest
{
    protected UiTest()
    {
        // Set again for each test, because a test may change the screen size while it runs.
        Screen.SetSize(540, 960);
        Pointer = new PointerDriver(Host);
    }

    protected PointerDriver Pointer { get; }

    protected static EventSystem NewEventSystem() => new SceneObject("EventSystem").AddComponent<EventSystem>();

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle whose lower-left corner is (x, y) pixels from the parent's lower-left corner.</summary>
    protected static RectTransform Box(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        // With anchors and pivot both at the lower-left corner, SizeDelta is the full size and
        // AnchoredPosition is the distance between the two corners. Other anchors would give both
        // values another meaning.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    protected static Image ImageBox(Component parent, string name, float x, float y, float w, float h) =>
        Box(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    protected static Button ButtonBox(Component parent, string name, float x, float y, float w, float h)
    {
        var image = ImageBox(parent, name, x, y, w, h);
        return image.SceneObject.AddComponent<Button>();
    }

    protected static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        // The tolerance bounds the distance between the points, not each component, and absorbs
        // float rounding in sums such as 50 + 16.8f.
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }

    protected static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
