using System.Collections;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;
using Lantern.Animation;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// The teahouse's rules, headless: guests arrive, walk, sit, order, wait, eat, pay and leave; stoves cook;
/// leaflets bring guests more often. Deterministic for one seed and one sequence of ticks and taps.
/// Each <see cref="Tick"/>, in order:
/// <list type="number">
/// <item>the leaflets' time runs down;</item>
/// <item>when the next guest is due, one arrives (if a free seat can be reached) and the next is timed by the pace;</item>
/// <item>each guest, in order of arrival, walks, waits, eats or leaves;</item>
/// <item>guests who are off the street are dropped.</item>
/// </list>
/// Cooking runs in one routine per stove on the <see cref="FacilityRoutineHelper"/>, so it advances with the
/// engine's frames; its progress follows the cooking curve.
/// </summary>
public sealed class Teahouse
{
    private readonly List<Customer> _customers = [];
    private readonly List<Seat> _seats = [];
    private readonly List<Stove> _stoves = [];
    private readonly Random _random;
    private readonly FacilityRoutineHelper _kitchen;
    private readonly AnimationCurve? _cookCurve;
    private readonly Dictionary<string, bool> _room = [];
    private float _untilArrival;
    private int _lastId;
    private string? _roomLayout;

    /// <param name="tables">The data tables the rules read.</param>
    /// <param name="state">The player's teahouse; coins, fame, level and furniture change in it.</param>
    /// <param name="seed">Seed of the guests' kinds, orders, seats and street ends.</param>
    /// <param name="kitchen">Runs the stoves' cooking routines, one slot per stove.</param>
    /// <param name="cookCurve">Cooking progress over the cooking time (both 0 to 1); null cooks at an even pace.</param>
    /// <param name="floor">The scene map's path-finding grid, walked on when it has the house's size.</param>
    public Teahouse(TeahouseTables tables, TeahouseState state, int seed, FacilityRoutineHelper kitchen, AnimationCurve? cookCurve, Pathfinding.Map? floor = null)
    {
        Tables = tables;
        State = state;
        _random = new Random(seed);
        _kitchen = kitchen;
        _cookCurve = cookCurve;
        Grid = new HouseGrid(tables, state.Furniture, floor);
        foreach (var placed in state.Furniture)
            AddSeatsAndStoves(placed);
        _untilArrival = tables.House.FirstArrivalSeconds;
    }

    public TeahouseTables Tables { get; }

    public TeahouseState State { get; }

    public HouseGrid Grid { get; }

    /// <summary>Guests in the house or on the street, in order of arrival.</summary>
    public IReadOnlyList<Customer> Customers => _customers;

    public IReadOnlyList<Seat> Seats => _seats;

    public IReadOnlyList<Stove> Stoves => _stoves;

    /// <summary>Seconds ticked since the start.</summary>
    public float Time { get; private set; }

    /// <summary>Guests who came by: those who came in and those who found no seat they could reach.</summary>
    public int Passersby { get; private set; }

    /// <summary>Guests who found no free seat they could reach and walked on.</summary>
    public int TurnedAway { get; private set; }

    /// <summary>While true, seated guests keep their patience: a tutorial being read must not cost the player a guest.</summary>
    public bool PatienceHeld { get; set; }

    /// <summary>Seconds the leaflets still work; 0 when none do.</summary>
    public float LeafletTimeLeft { get; private set; }

    /// <summary>Seconds between guests now: the level's pace, quicker with fame, never below the minimum, divided while leaflets work.</summary>
    public float ArrivalInterval
    {
        get
        {
            var house = Tables.House;
            var interval = MathF.Max(house.MinArrivalSeconds, Tables.LevelFor(State.Fame).ArrivalSeconds / (1 + State.Fame * house.FamePace));
            return LeafletTimeLeft > 0 ? interval / house.LeafletPace : interval;
        }
    }

    public event Action<Customer>? Arrived;
    public event Action<Customer>? Seated;
    public event Action<Stove>? CookingStarted;
    public event Action<Stove>? DishReady;
    public event Action<Customer, Stove>? Served;

    /// <summary>A guest paid: the guest and the coins.</summary>
    public event Action<Customer, int>? Paid;

    /// <summary>A guest stood up to leave; <see cref="Customer.IsHappy"/> tells whether they were served.</summary>
    public event Action<Customer>? Left;

    public event Action<Customer>? Gone;
    public event Action<int>? LevelUp;

    /// <summary>A piece of furniture was placed in the house (its seats and stove are in use from now on).</summary>
    public event Action<PlacedFurniture>? FurniturePlaced;

    /// <summary>A piece of furniture moved to another cell.</summary>
    public event Action<PlacedFurniture>? FurnitureMoved;

    /// <summary>Runs the house for <paramref name="seconds"/>.</summary>
    public void Tick(float seconds)
    {
        Time += seconds;
        LeafletTimeLeft = MathF.Max(0, LeafletTimeLeft - seconds);
        _untilArrival -= seconds;
        while (_untilArrival <= 0)
        {
            Arrive();
            _untilArrival += ArrivalInterval;
        }
        for (var i = 0; i < _customers.Count; i++)
            Advance(_customers[i], seconds);
        for (var i = _customers.Count - 1; i >= 0; i--)
        {
            var customer = _customers[i];
            if (customer.Phase != CustomerPhase.Gone)
                continue;
            _customers.RemoveAt(i);
            Gone?.Invoke(customer);
        }
    }

    /// <summary>The player tapped <paramref name="stove"/>: carries its ready dish out, or starts the oldest order nobody cooks yet.</summary>
    public StoveTap TapStove(Stove stove)
    {
        if (stove.IsReady)
            return Serve(stove);
        if (stove.IsCooking)
            return StoveTap.Busy;
        var order = FirstWaiting(null);
        if (order is null)
            return StoveTap.NothingToCook;
        stove.Recipe = order.Order;
        stove.For = order;
        order.CookedAt = stove;
        _kitchen.ExecuteRoutine(stove.Id, Cook(stove));
        CookingStarted?.Invoke(stove);
        return StoveTap.StartedCooking;
    }

    /// <summary>Hands out leaflets on the street for the leaflet cost: guests come more often for the leaflet time (renewed, not added). False when the coins do not reach.</summary>
    public bool HandOutLeaflets()
    {
        if (!State.Spend(Tables.House.LeafletCost))
            return false;
        var before = ArrivalInterval;
        LeafletTimeLeft = Tables.House.LeafletSeconds;
        // The guest already on the way comes sooner too.
        _untilArrival *= ArrivalInterval / before;
        return true;
    }

    /// <summary>
    /// Moves a piece of furniture to (<paramref name="col"/>, <paramref name="row"/>). Refused (false) when its cells
    /// would leave the grid or cover a wall, other furniture or a guest, or when a guest sits at it. Guests on their way
    /// find a new route when theirs is blocked, or leave.
    /// </summary>
    public bool MoveFurniture(PlacedFurniture placed, int col, int row)
    {
        var piece = Tables.FurniturePiece(placed.Furniture);
        if (_seats.Any(s => s.Table == placed && s.Occupant is { Phase: CustomerPhase.Waiting or CustomerPhase.Eating }))
            return false;
        var (oldCol, oldRow) = (placed.Col, placed.Row);
        placed.Col = col;
        placed.Row = row;
        var others = State.Furniture.Where(f => f != placed).ToList();
        var free = new HouseGrid(Tables, others);
        var fits = FloorPlan.Cells(piece, new GridPoint(col, row)).All(c => free.IsWalkable(c) && _customers.All(g => g.Cell != c && g.NextCell != c));
        if (!fits)
        {
            (placed.Col, placed.Row) = (oldCol, oldRow);
            return false;
        }
        Grid.Rebuild(State.Furniture);
        _seats.RemoveAll(s => s.Table == placed && s.Occupant is null);
        foreach (var seat in _seats.Where(s => s.Table == placed).ToList())
        {
            // A guest on the way to a moved seat heads for the same chair at its new place.
            _seats.Remove(seat);
            var moved = new Seat(seat.Cell + new GridPoint(col - oldCol, row - oldRow), placed) { Occupant = seat.Occupant };
            _seats.Add(moved);
            seat.Occupant!.Seat = moved;
        }
        AddSeats(placed, piece, onlyMissing: true);
        FurnitureMoved?.Invoke(placed);
        return true;
    }

    /// <summary>The best free spot for the piece <paramref name="furnitureId"/> now (see <see cref="PlaceFurniture"/>); null when the house has none.</summary>
    public GridPoint? FreeSpot(string furnitureId) =>
        new FloorPlan(Tables, State.Furniture, _seats, _customers).FreeSpot(Tables.FurniturePiece(furnitureId));

    /// <summary>
    /// Whether the house as it is furnished has a spot for one more <paramref name="furnitureId"/>, guests aside (they
    /// move on; furniture does not). Remembered until the furniture changes: the shop asks for every piece at each change of the coins.
    /// </summary>
    public bool HasRoomFor(string furnitureId)
    {
        var layout = string.Join(' ', State.Furniture.Select(f => $"{f.Furniture}@{f.Col},{f.Row}"));
        if (_roomLayout != layout)
        {
            _room.Clear();
            _roomLayout = layout;
        }
        if (!_room.TryGetValue(furnitureId, out var room))
            _room[furnitureId] = room = new FloorPlan(Tables, State.Furniture, _seats, []).FreeSpot(Tables.FurniturePiece(furnitureId)) is not null;
        return room;
    }

    /// <summary>
    /// Places a new piece of <paramref name="furnitureId"/> at <paramref name="at"/> (the best free spot when null): on free
    /// floor off every seat and guest, with room for its chairs, and only where every seat and every walking guest's goal
    /// stays reachable. Its seats take guests from now on, its fame is added, and guests whose way ahead it blocks are
    /// sent around it. Null (nothing placed) when it does not fit.
    /// </summary>
    public PlacedFurniture? PlaceFurniture(string furnitureId, GridPoint? at = null)
    {
        var piece = Tables.FurniturePiece(furnitureId);
        var plan = new FloorPlan(Tables, State.Furniture, _seats, _customers);
        if ((at ?? plan.FreeSpot(piece)) is not { } spot || !plan.Fits(piece, spot))
            return null;
        var placed = new PlacedFurniture { Furniture = furnitureId, Col = spot.Col, Row = spot.Row };
        State.AddFurniture(placed);
        Grid.Rebuild(State.Furniture);
        AddSeatsAndStoves(placed);
        foreach (var guest in _customers)
        {
            // Routes were found before the piece stood there; one that runs through it is found again from here.
            if (guest.IsWalking && guest.RouteAhead.Any(c => !Grid.IsWalkable(c)) && Grid.Route(guest.Cell, guest.Destination) is { } around)
                guest.Follow(around);
        }
        if (piece.Fame != 0 && State.AddFame(piece.Fame, Tables))
            LevelUp?.Invoke(State.Level);
        FurniturePlaced?.Invoke(placed);
        return placed;
    }

    private void Arrive()
    {
        Passersby++;
        var entrance = Tables.House.Entrances[_random.Next(Tables.House.Entrances.Count)];
        var kind = PickKind();
        var menu = State.UnlockedRecipes;
        var order = Tables.Recipe(menu[_random.Next(menu.Count)]);
        var free = _seats.Where(s => s.Occupant is null).ToList();
        while (free.Count > 0)
        {
            var seat = free[_random.Next(free.Count)];
            free.Remove(seat);
            if (Grid.Route(entrance, seat.Cell) is not { } route)
                continue;
            var customer = new Customer(++_lastId, kind, order, entrance) { Seat = seat };
            seat.Occupant = customer;
            customer.Follow(route);
            _customers.Add(customer);
            Arrived?.Invoke(customer);
            return;
        }
        TurnedAway++;
    }

    private void Advance(Customer customer, float seconds)
    {
        switch (customer.Phase)
        {
            case CustomerPhase.Arriving:
                if (!KeepRoute(customer, customer.Seat!.Cell))
                {
                    Leave(customer, happy: false);
                    return;
                }
                if (customer.Walk(seconds))
                {
                    customer.Phase = CustomerPhase.Waiting;
                    customer.Facing = customer.Seat.FacingTable;
                    Seated?.Invoke(customer);
                }
                break;
            case CustomerPhase.Waiting:
                if (PatienceHeld)
                    break;
                customer.Patience -= seconds;
                if (customer.Patience <= 0)
                {
                    customer.Patience = 0;
                    Leave(customer, happy: false);
                }
                break;
            case CustomerPhase.Eating:
                customer.EatingLeft -= seconds;
                if (customer.EatingLeft <= 0)
                    Pay(customer);
                break;
            case CustomerPhase.Leaving:
                if (!KeepRoute(customer, customer.Destination) || customer.Walk(seconds))
                    customer.Phase = CustomerPhase.Gone;
                break;
        }
    }

    // Finds a new route when the next cell is blocked or the destination moved; false when none is left.
    private bool KeepRoute(Customer customer, GridPoint destination)
    {
        if (customer.NextCell is { } next && Grid.IsWalkable(next) && customer.Destination == destination)
            return true;
        if (customer.NextCell is null && customer.Destination == destination)
            return true;
        if (Grid.Route(customer.Cell, destination) is not { } route)
            return false;
        customer.Follow(route);
        return true;
    }

    private void Pay(Customer customer)
    {
        var price = customer.Order.Price;
        State.AddCoins(price);
        Paid?.Invoke(customer, price);
        if (State.AddFame(customer.Kind.Fame, Tables))
            LevelUp?.Invoke(State.Level);
        Leave(customer, happy: true);
    }

    // Stands the guest up and walks them to the nearest street end; with no way out they are simply gone.
    private void Leave(Customer customer, bool happy)
    {
        if (customer.Seat is { } seat)
            seat.Occupant = null;
        customer.Seat = null;
        customer.CookedAt = null;
        customer.IsHappy = happy;
        customer.Phase = CustomerPhase.Leaving;
        if (!happy && State.AddFame(-Tables.House.UnhappyFame, Tables))
            LevelUp?.Invoke(State.Level);
        var routes = Tables.House.Entrances.Select(e => Grid.Route(customer.Cell, e)).Where(r => r is not null).ToList();
        if (routes.Count == 0)
            customer.Phase = CustomerPhase.Gone;
        else
            customer.Follow(routes.MinBy(r => r!.Count)!);
        Left?.Invoke(customer);
    }

    private StoveTap Serve(Stove stove)
    {
        var guest = stove.For is { Phase: CustomerPhase.Waiting } waiting ? waiting : FirstWaiting(stove.Recipe);
        if (guest is null)
        {
            stove.Clear();
            return StoveTap.Cleared;
        }
        guest.CookedAt = null;
        guest.Phase = CustomerPhase.Eating;
        guest.EatingLeft = guest.Kind.EatSeconds;
        stove.Clear();
        Served?.Invoke(guest, stove);
        return StoveTap.Served;
    }

    // The guest waiting longest whose dish no stove cooks; with a recipe, only guests who ordered it.
    private Customer? FirstWaiting(RecipeRow? recipe) =>
        _customers.FirstOrDefault(c => c.Phase == CustomerPhase.Waiting && c.CookedAt is null && (recipe is null || c.Order == recipe));

    private IEnumerator Cook(Stove stove)
    {
        var seconds = stove.Recipe!.CookSeconds;
        while (stove.Cooked < seconds)
        {
            yield return null;
            stove.Cooked = MathF.Min(seconds, stove.Cooked + Lantern.Time.DeltaTime);
            var t = stove.Cooked / seconds;
            stove.Progress = Math.Clamp(_cookCurve?.Evaluate(t) ?? t, 0, 1);
        }
        stove.Progress = 1;
        stove.IsReady = true;
        DishReady?.Invoke(stove);
    }

    private CustomerKindRow PickKind()
    {
        var kinds = Tables.Customers;
        var roll = _random.NextDouble() * kinds.Sum(k => k.Weight);
        foreach (var kind in kinds)
        {
            roll -= kind.Weight;
            if (roll < 0)
                return kind;
        }
        return kinds[^1];
    }

    private void AddSeatsAndStoves(PlacedFurniture placed)
    {
        var piece = Tables.FurniturePiece(placed.Furniture);
        if (piece.Kind == FurnitureRow.StoveKind)
            _stoves.Add(new Stove(_stoves.Count, placed));
        AddSeats(placed, piece, onlyMissing: false);
    }

    private void AddSeats(PlacedFurniture placed, FurnitureRow piece, bool onlyMissing)
    {
        if (piece.Kind != FurnitureRow.TableKind)
            return;
        foreach (var offset in piece.Seats)
        {
            var cell = new GridPoint(placed.Col, placed.Row) + offset;
            if (Grid.IsWalkable(cell) && !(onlyMissing && _seats.Any(s => s.Cell == cell)))
                _seats.Add(new Seat(cell, placed));
        }
    }
}
