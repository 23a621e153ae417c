using System.Numerics;
using HotUpdateScripts.Teahouse.Data;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// One guest's visit. Its life, run by <see cref="Teahouse"/>: <see cref="CustomerPhase.Arriving"/> along a route
/// to its seat, <see cref="CustomerPhase.Waiting"/> with its order while patience runs down,
/// <see cref="CustomerPhase.Eating"/> once served, then paying and <see cref="CustomerPhase.Leaving"/> (or leaving
/// unhappy when patience ran out), and <see cref="CustomerPhase.Gone"/>.
/// </summary>
public sealed class Customer
{
    private List<GridPoint> _route = [];
    private int _next;

    internal Customer(int id, CustomerKindRow kind, RecipeRow order, GridPoint start)
    {
        Id = id;
        Kind = kind;
        Order = order;
        Position = new Vector2(start.Col, start.Row);
        Patience = kind.PatienceSeconds;
    }

    /// <summary>Guests are numbered from 1 in the order they arrive.</summary>
    public int Id { get; }

    public CustomerKindRow Kind { get; }

    /// <summary>The dish the guest will ask for once seated.</summary>
    public RecipeRow Order { get; }

    public CustomerPhase Phase { get; internal set; }

    /// <summary>Where the guest stands, in cells (column, row); between cells while walking.</summary>
    public Vector2 Position { get; private set; }

    public Facing Facing { get; internal set; } = Facing.Up;

    /// <summary>The seat the guest has taken; null once they stood up.</summary>
    public Seat? Seat { get; internal set; }

    /// <summary>Seconds of patience left while waiting.</summary>
    public float Patience { get; internal set; }

    /// <summary>Patience left as a part of the whole, 1 to 0.</summary>
    public float PatienceLeft => Math.Clamp(Patience / Kind.PatienceSeconds, 0, 1);

    /// <summary>Seconds of eating left.</summary>
    public float EatingLeft { get; internal set; }

    /// <summary>False once the guest left without being served.</summary>
    public bool IsHappy { get; internal set; } = true;

    /// <summary>The stove cooking this guest's dish, if one is.</summary>
    public Stove? CookedAt { get; internal set; }

    /// <summary>The cell the guest is in or walking out of.</summary>
    public GridPoint Cell => new((int)MathF.Round(Position.X), (int)MathF.Round(Position.Y));

    /// <summary>The cells still ahead on the guest's route, the one being walked to first.</summary>
    public IEnumerable<GridPoint> RouteAhead => _route.Skip(_next);

    /// <summary>The end of the route being walked, or the cell the guest is in.</summary>
    public GridPoint Destination => _route.Count > 0 ? _route[^1] : Cell;

    public bool IsWalking => _next < _route.Count;

    internal void Follow(List<GridPoint> route)
    {
        _route = route;
        // The route starts at the cell the guest is in: walk to its centre first only if they are off it.
        _next = route.Count > 0 && Position == new Vector2(route[0].Col, route[0].Row) ? 1 : 0;
    }

    internal GridPoint? NextCell => _next < _route.Count ? _route[_next] : null;

    /// <summary>Walks up to <paramref name="seconds"/> along the route; true when the route's end was reached.</summary>
    internal bool Walk(float seconds)
    {
        var distance = Kind.WalkCellsPerSecond * seconds;
        while (_next < _route.Count && distance > 0)
        {
            var target = new Vector2(_route[_next].Col, _route[_next].Row);
            var gap = target - Position;
            var length = gap.Length();
            if (length > 0)
                Facing = MathF.Abs(gap.X) >= MathF.Abs(gap.Y) ? gap.X > 0 ? Facing.Right : Facing.Left : gap.Y > 0 ? Facing.Down : Facing.Up;
            if (length <= distance)
            {
                Position = target;
                distance -= length;
                _next++;
            }
            else
            {
                Position += gap / length * distance;
                distance = 0;
            }
        }
        return _next >= _route.Count;
    }

    public override string ToString() => $"guest {Id} ({Kind.Id}, {Phase}, wants {Order.Id})";
}
