using Lantern.Serialization;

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

    /// <summary>The world-space rectangle the renderer covers, for culling.</summary>
    public abstract Rect WorldBounds { get; }

    internal long Sequence => _sequence;

    protected internal override void OnComponentEnable()
    {
        _sequence = ++_nextSequence;
        Active.Add(this);
    }

    protected internal override void OnComponentDisable() => Active.Remove(this);
}
