using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// Puts the graphics of all enabled canvases in drawing order (the order documented on <see cref="Canvas"/>);
/// hit tests walk the same list backwards. Only graphics that are active and enabled are listed.
/// </summary>
public static class UiDrawList
{
    /// <summary>Refreshes the canvases, then fills <paramref name="items"/> (cleared first) back to front.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Canvas.RefreshAll();
        var batches = new List<Batch>();
        foreach (var canvas in Canvas.All)
        {
            if (canvas.IsRootCanvas)
                Gather(canvas, canvas.EventCamera, false, default, batches);
        }
        batches.Sort(static (a, b) =>
        {
            var c = a.Rank.CompareTo(b.Rank);
            if (c == 0)
                c = a.CameraDepth.CompareTo(b.CameraDepth);
            if (c == 0)
                c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c == 0 ? a.Index.CompareTo(b.Index) : c;
        });
        foreach (var batch in batches)
            items.AddRange(batch.Items);
    }

    private static void Gather(Canvas canvas, Camera? camera, bool clipped, Rect clip, List<Batch> batches)
    {
        var batch = new Batch(canvas, camera is null ? 1 : 0, camera?.Depth ?? 0, canvas.SortingOrder, batches.Count);
        batches.Add(batch);
        Visit(canvas.Transform, batch, camera, clipped, clip, batches);
    }

    private static void Visit(Transform node, Batch batch, Camera? camera, bool clipped, Rect clip, List<Batch> batches)
    {
        var obj = node.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        if (node != batch.Canvas.Transform && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
        {
            Gather(nested, camera, clipped, clip, batches);
            return;
        }
        foreach (var c in obj.Components)
        {
            if (c is RectMask mask && mask.IsActiveAndEnabled)
            {
                var bounds = UiGeometry.ScreenBounds(mask.RectTransform, camera);
                clip = clipped ? clip.Intersect(bounds) : bounds;
                clipped = true;
            }
        }
        foreach (var c in obj.Components)
        {
            if (c is Graphic g && g.IsActiveAndEnabled)
                batch.Items.Add(new UiDrawItem(g, batch.Canvas, camera, clipped, clip));
        }
        foreach (var child in node.Children)
            Visit(child, batch, camera, clipped, clip, batches);
    }

    private sealed record Batch(Canvas Canvas, int Rank, float CameraDepth, int SortingOrder, int Index)
    {
        public List<UiDrawItem> Items { get; } = new();
    }
}
