using System.Numerics;
using Lantern;
using Lantern.Rendering;
using Lantern.UI;

/// <summary>
/// A guide window's target in the world (a stove, a guest): keeps its own rectangle, on the overlay's
/// canvas, over what <see cref="worldCamera"/> shows of <see cref="worldTarget"/>'s pictures, so the
/// overlay (<see cref="RectShaderController"/>) frames a world object as it frames a button and follows
/// it while the camera moves. Refreshed each frame and whenever the overlay measures it.
/// </summary>
public class GuideWorldTarget : ScriptComponent
{
    /// <summary>The object framed: the bounds of the renderers on it and below it.</summary>
    public SceneObject? worldTarget;

    /// <summary>The camera the world is seen through; the main camera unless set.</summary>
    public Camera? worldCamera;

    /// <summary>Room left around the pictures, in the canvas's units.</summary>
    public float padding = 12f;

    /// <summary>Puts the rectangle over the target's pictures as the camera shows them now; keeps it where it is when the target is gone.</summary>
    public void Refresh()
    {
        var rect = RectTransform;
        var camera = worldCamera ?? Camera.Main;
        if (!EngineObject.IsAlive(worldTarget) || camera is null || rect.Parent is not RectTransform parent)
            return;
        var bounds = WorldBounds(worldTarget!);
        var low = camera.WorldToScreenPoint(new Vector3(bounds.Min, 0));
        var high = camera.WorldToScreenPoint(new Vector3(bounds.Max, 0));
        var canvasCamera = rect.SceneObject.GetComponentInParent<Canvas>()?.EventCamera;
        if (!UiGeometry.ScreenPointToLocalPointInRectangle(parent, new Vector2(low.X, low.Y), canvasCamera, out var min)
            || !UiGeometry.ScreenPointToLocalPointInRectangle(parent, new Vector2(high.X, high.Y), canvasCamera, out var max))
            return;
        var centre = new Vector2(0.5f, 0.5f);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (centre, centre, centre);
        rect.AnchoredPosition = (min + max) / 2 - parent.Rect.Center;
        rect.SizeDelta = Vector2.Abs(max - min) + new Vector2(2 * padding);
    }

    private RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"GuideWorldTarget on '{Name}' needs a rectangle on the overlay's canvas.");

    private void LateUpdate() => Refresh();

    // The pictures shown of the object; an object without any is a point at its position.
    private static Rect WorldBounds(SceneObject target)
    {
        Rect? all = null;
        foreach (var renderer in target.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.WorldBounds;
            if (!renderer.IsActiveAndEnabled || b.Width <= 0 || b.Height <= 0)
                continue;
            all = all is { } a ? Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
        }
        var at = target.Transform.Position;
        return all ?? new Rect(at.X, at.Y, 0, 0);
    }
}
