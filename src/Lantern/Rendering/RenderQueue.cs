namespace Lantern.Rendering;

/// <summary>Chooses and orders what a camera draws: visible renderers in the order of <see cref="Renderer"/>.</summary>
public static class RenderQueue
{
    // The drawing order packed into one key per renderer (sorting layer rank, sorting order, depth, enable
    // sequence), worked out once per renderer and call. Renderers are gathered in the order of the previous
    // call first: a scene that did not change arrives sorted and is only checked, not sorted again.
    private static UInt128[] _keys = new UInt128[64];
    private static Renderer[] _order = new Renderer[64];
    private static Renderer[] _previous = new Renderer[64];
    private static int _previousCount;
    private static long _pass;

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
        var pass = ++_pass;
        var count = MarkVisible(camera, pass);
        if (_keys.Length < count)
        {
            var size = Math.Max(count, _keys.Length * 2);
            _keys = new UInt128[size];
            _order = new Renderer[size];
        }
        var n = 0;
        // Those drawn last time, in last time's order, then the ones new to this camera's view.
        for (var i = 0; i < _previousCount; i++)
            n = Take(_previous[i], pass, n);
        foreach (var r in Renderer.ActiveList)
            n = Take(r, pass, n);
        var sorted = true;
        for (var i = 1; i < n && sorted; i++)
            sorted = _keys[i - 1] < _keys[i];
        if (!sorted)
            Array.Sort(_keys, _order, 0, n);
        into.EnsureCapacity(n);
        for (var i = 0; i < n; i++)
            into.Add(_order[i]);

        Array.Clear(_previous, 0, _previousCount);
        (_previous, _order) = (_order, _previous.Length >= _keys.Length ? _previous : new Renderer[_keys.Length]);
        _previousCount = n;
    }

    /// <summary>Stamps the renderers <paramref name="camera"/> sees with this pass and their key; returns how many.</summary>
    private static int MarkVisible(Camera camera, long pass)
    {
        var view = camera.WorldBounds;
        var count = 0;
        foreach (var r in Renderer.ActiveList)
        {
            if (!camera.SeesLayer(r.SceneObject.Layer))
                continue;
            var b = r.WorldBounds;
            if (b.XMax < view.XMin || b.XMin > view.XMax || b.YMax < view.YMin || b.YMin > view.YMax)
                continue;
            r.QueueKey = KeyOf(SortingLayers.RankOf(r.SortingLayer), r.SortingOrder, r.Transform.Position.Z, r.Sequence);
            r.QueuePass = pass;
            count++;
        }
        return count;
    }

    private static int Take(Renderer r, long pass, int n)
    {
        if (r.QueuePass != pass)
            return n;
        r.QueuePass = -pass;
        _keys[n] = r.QueueKey;
        _order[n] = r;
        return n + 1;
    }

    /// <summary>
    /// One key whose unsigned order is the drawing order: rank (16 bits), sorting order (32), depth with
    /// greater z first (32; NaN last, both zeros equal) and the enable sequence (48), which is unique.
    /// </summary>
    internal static UInt128 KeyOf(int rank, int order, float z, long sequence)
    {
        uint depth;
        if (float.IsNaN(z))
            depth = uint.MaxValue;
        else
        {
            var bits = BitConverter.SingleToUInt32Bits(z == 0 ? 0f : z);
            var ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            depth = ~ascending;
        }
        var high = ((ulong)(ushort)rank << 48) | ((ulong)((uint)order ^ 0x8000_0000u) << 16) | (depth >> 16);
        var low = ((ulong)(depth & 0xFFFF) << 48) | ((ulong)sequence & 0xFFFF_FFFF_FFFFul);
        return new UInt128(high, low);
    }
}
