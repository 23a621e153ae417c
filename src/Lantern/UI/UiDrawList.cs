using Lantern.Rendering;

namespace Lantern.UI;

/// <summary>
/// Puts the graphics of all enabled canvases in drawing order (the order documented on <see cref="Canvas"/>);
/// hit tests walk the same list backwards. Only graphics that are active and enabled are listed.
/// </summary>
public static class UiDrawList
{
    // Batches are reused from frame to frame so collecting does not allocate once the lists have grown.
    private static readonly List<Batch> Pool = new();
    private static readonly List<Batch> Batches = new();
    private static readonly Stack<(Transform Node, Batch Batch, bool Clipped, Rect Clip)> Pending = new();

    /// <summary>Refreshes the canvases, then fills <paramref name="items"/> (cleared first) back to front. Main thread only.</summary>
    public static void Collect(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        Canvas.RefreshAll();
        var batches = Batches;
        batches.Clear();
        // Lists are walked by index: an interface enumerator per list would allocate at every node, twice a frame.
        var canvases = Canvas.All;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRootCanvas)
                Gather(canvases[i], canvases[i].EventCamera, false, default, batches);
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
        {
            items.AddRange(batch.Items);
            batch.Items.Clear();
            batch.Canvas = null!;
        }
        batches.Clear();
    }

    private static void Gather(Canvas canvas, Camera? camera, bool clipped, Rect clip, List<Batch> batches) =>
        Visit(canvas.Transform, StartBatch(canvas, camera, batches), camera, clipped, clip, batches);

    private static Batch StartBatch(Canvas canvas, Camera? camera, List<Batch> batches)
    {
        var batch = batches.Count < Pool.Count ? Pool[batches.Count] : Grow();
        batch.Canvas = canvas;
        batch.Rank = camera is null ? 1 : 0;
        batch.CameraDepth = camera?.Depth ?? 0;
        batch.SortingOrder = canvas.SortingOrder;
        batch.Index = batches.Count;
        batches.Add(batch);
        return batch;
    }

    // Depth first on a stack of its own (any depth of UI costs no call stack): each node with its batch
    // and the clip its masked parents give it. A nested canvas that sorts itself starts its batch when
    // the walk reaches it, so batches are numbered in hierarchy order.
    private static void Visit(Transform top, Batch topBatch, Camera? camera, bool topClipped, Rect topClip, List<Batch> batches)
    {
        var stack = Pending;
        stack.Clear();
        stack.Push((top, topBatch, topClipped, topClip));
        while (stack.TryPop(out var entry))
        {
            var (node, batch, clipped, clip) = entry;
            var obj = node.SceneObject;
            if (!obj.ActiveInHierarchy)
                continue;
            if (node != batch.Canvas.Transform && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true, OverrideSorting: true } nested)
            {
                stack.Push((nested.Transform, StartBatch(nested, camera, batches), clipped, clip));
                continue;
            }
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask mask && mask.IsActiveAndEnabled)
                {
                    var bounds = UiGeometry.ScreenBounds(mask.RectTransform, camera);
                    clip = clipped ? clip.Intersect(bounds) : bounds;
                    clipped = true;
                }
            }
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.IsActiveAndEnabled)
                    batch.Items.Add(new UiDrawItem(g, batch.Canvas, camera, clipped, clip));
            }
            var children = node.Children;
            for (var i = children.Count - 1; i >= 0; i--)
                stack.Push((children[i], batch, clipped, clip));
        }
    }

    private static Batch Grow()
    {
        var batch = new Batch();
        Pool.Add(batch);
        return batch;
    }

    private sealed class Batch
    {
        public Canvas Canvas = null!;
        public int Rank;
        public float CameraDepth;
        public int SortingOrder;
        public int Index;
        public readonly List<UiDrawItem> Items = new();
    }
}
