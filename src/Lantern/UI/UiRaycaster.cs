/*
 * Walks the back-to-front draw list in reverse, so hits reach the caller's cleared list with the
 * last-drawn graphic first.
 */
using System.Numerics;
using Lantern.UI.EventSystems;

namespace Lantern.UI;

/// <summary>Finds the graphics under a screen point, front to back, from a drawing-order list.</summary>
internal static class UiRaycaster
{
    public static void RaycastAll(IReadOnlyList<UiDrawItem> drawOrder, Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var item = drawOrder[i];
            var g = item.Graphic;
            // Graphics may have been disabled or destroyed since the list was collected, so their
            // state is checked again.
            if (!g.RaycastTarget || g.IsDestroyed || !g.IsActiveAndEnabled)
                continue;
            if (item.Camera is { } cam && !cam.PixelRect.Contains(screenPoint))
                continue;
            if (!g.Raycast(screenPoint, item.Camera))
                continue;
            UiGeometry.ScreenPointToWorldPointInRectangle(g.RectTransform, screenPoint, item.Camera, out var world);
            // The count is read before the add, so the topmost hit gets 0, the next 1.
            results.Add(new RaycastResult(g.SceneObject, g, item.Canvas, screenPoint, world, results.Count));
        }
    }
}
