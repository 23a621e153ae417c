namespace Lantern.Rendering;

/// <summary>Chooses and orders what a camera draws: visible renderers in the order of <see cref="Renderer"/>.</summary>
public static class RenderQueue
{
    /// <summary>The renderers <paramref name="camera"/> sees (its culling mask and view rectangle), in drawing order.</summary>
    public static List<Renderer> For(Camera camera)
    {
        var view = camera.WorldBounds;
        var list = new List<Renderer>();
        foreach (var r in Renderer.All)
        {
            if (!camera.SeesLayer(r.SceneObject.Layer))
                continue;
            var b = r.WorldBounds;
            if (b.XMax < view.XMin || b.XMin > view.XMax || b.YMax < view.YMin || b.YMin > view.YMax)
                continue;
            list.Add(r);
        }
        list.Sort(Compare);
        return list;
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var c = SortingLayers.RankOf(a.SortingLayer).CompareTo(SortingLayers.RankOf(b.SortingLayer));
        if (c != 0)
            return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
            return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
