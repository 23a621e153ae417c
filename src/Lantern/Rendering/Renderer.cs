using System.Numerics;

namespace Lantern.Rendering;

/// <summary>
/// A component drawn in the world by cameras. Drawing order: sorting layer rank, then
/// <see cref="SortingOrder"/>, then depth (greater z first, as it is farther from the camera), then
/// the order renderers were enabled in.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> Active = new();
    private static long _nextSequence;

    public string SortingLayer = SortingLayers.Default;
    public int SortingOrder;

    /// <summary>Tint multiplied into what is drawn.</summary>
    public Color Color = Color.White;

    [NonSerialized] private long _sequence;

    /// <summary>Enabled renderers on active objects, in enable order.</summary>
    public static IReadOnlyList<Renderer> All => Active;

    /// <summary>The same list for the render queue, walked without an enumerator object every frame.</summary>
    internal static List<Renderer> ActiveList => Active;

    /// <summary>The world-space rectangle the renderer covers, for culling.</summary>
    public abstract Rect WorldBounds { get; }

    internal long Sequence => _sequence;

    /// <summary>The render queue's drawing-order key and the queue pass that last saw this renderer.</summary>
    [NonSerialized] internal UInt128 QueueKey;
    [NonSerialized] internal long QueuePass;

    /// <summary>
    /// World corners of a local rectangle starting at <paramref name="min"/>: bottom-left, top-left,
    /// top-right, bottom-right.
    /// </summary>
    protected Vector3[] WorldCornersOf(Vector2 min, Vector2 size)
    {
        var corners = new Vector3[4];
        FillWorldCorners(min, size, corners);
        return corners;
    }

    /// <summary>The bounding rectangle of corners; a point at <paramref name="fallback"/> when there are none.</summary>
    protected static Rect BoundsOf(Vector3[] corners, Vector3 fallback) => BoundsOf((ReadOnlySpan<Vector3>)corners, fallback);

    /// <summary>The world bounds of a local rectangle, without the corner array (culling asks every frame).</summary>
    private protected Rect WorldBoundsOf(Vector2 min, Vector2 size)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        FillWorldCorners(min, size, corners);
        return BoundsOf(corners, default);
    }

    private void FillWorldCorners(Vector2 min, Vector2 size, Span<Vector3> corners)
    {
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m);
    }

    private static Rect BoundsOf(ReadOnlySpan<Vector3> corners, Vector3 fallback)
    {
        if (corners.Length == 0)
            return new Rect(fallback.X, fallback.Y, 0, 0);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    protected internal override void OnComponentEnable()
    {
        _sequence = ++_nextSequence;
        Active.Add(this);
    }

    protected internal override void OnComponentDisable() => Active.Remove(this);
}
