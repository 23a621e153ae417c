using System.Numerics;
using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// Clips what lies below it to its rectangle: the renderer clips drawing to <see cref="UiDrawItem.ClipRect"/>,
/// and as a raycast filter it refuses hits outside the rectangle.
/// </summary>
public sealed class RectMask : Behaviour, IRaycastFilter
{
    public RectTransform RectTransform => Transform as RectTransform ?? SceneObject.AddComponent<RectTransform>();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        UiGeometry.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);

    protected internal override void OnComponentAwake() => _ = RectTransform;
}
