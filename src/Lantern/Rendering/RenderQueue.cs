namespace Lantern.Rendering;

/// <summary>Chooses and orders what a camera draws: visible renderers in the order of <see cref="Renderer"/>.</summary>
public static class RenderQueue
{
    // Sort keys are worked out once per renderer and frame (a world depth walks the parents), not per comparison.
    private static readonly List<SortKey> Keys = new();

    /// <summary>The renderers <paramref name="camera"/> sees (its culling mask and view rectangle), in drawing order.</summary>
    public static List<Renderer> For(Camera camera)
    {
        var list = new List<Renderer>();
        For(camera, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) like <see cref="For(Camera)"/>, so a renderer can reuse one list. Main thread only.</summary>
    public static void For(Camera camera, List<Renderer> into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var view = camera.WorldBounds;
        try
        {
            foreach (var r in Renderer.All)
            {
                if (!camera.SeesLayer(r.SceneObject.Layer))
                    continue;
                var b = r.WorldBounds;
                if (b.XMax < view.XMin || b.XMin > view.XMax || b.YMax < view.YMin || b.YMin > view.YMax)
                    continue;
                Keys.Add(new SortKey(SortingLayers.RankOf(r.SortingLayer), r.SortingOrder, r.Transform.Position.Z, r.Sequence, r));
            }
            Keys.Sort(static (a, b) => a.CompareTo(b));
            foreach (var key in Keys)
                into.Add(key.Renderer);
        }
        finally
        {
            Keys.Clear();
        }
    }

    private readonly record struct SortKey(int Rank, int Order, float Z, long Sequence, Renderer Renderer)
    {
        // Greater z first: it is farther from the camera. The enable sequence is unique, so the order is total.
        public int CompareTo(SortKey other)
        {
            var c = Rank.CompareTo(other.Rank);
            if (c != 0)
                return c;
            c = Order.CompareTo(other.Order);
            if (c != 0)
                return c;
            c = other.Z.CompareTo(Z);
            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }
}
