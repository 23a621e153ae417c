using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// Where a new piece of furniture may stand: on free floor inside the house, off every seat and every guest's
/// cell, with room for its chairs, none of them beside another seat in the same row, and only where every seat and
/// every walking guest's goal can still be reached.
/// </summary>
internal sealed class FloorPlan(TeahouseTables tables, IReadOnlyList<PlacedFurniture> furniture, IReadOnlyList<Seat> seats, IReadOnlyList<Customer> guests)
{
    private readonly HouseGrid _grid = new(tables, furniture);

    /// <summary>True when <paramref name="piece"/> may be placed with its top-left corner at <paramref name="at"/>.</summary>
    public bool Fits(FurnitureRow piece, GridPoint at)
    {
        var cells = Cells(piece, at).ToList();
        var taken = Taken();
        if (!cells.All(c => IsFloor(c) && !taken.Contains(c)))
            return false;
        var chairs = Chairs(piece, at).ToList();
        if (!chairs.All(c => IsFloor(c) && !taken.Contains(c) && !cells.Contains(c)))
            return false;
        // A seated guest's heart and order bubble reach half a cell past either side: two chairs side by side in a row
        // would have one guest's heart cover the other's order.
        var chairCells = seats.Select(s => s.Cell).Concat(chairs).ToHashSet();
        if (chairs.Any(c => chairCells.Contains(c + new GridPoint(-1, 0)) || chairCells.Contains(c + new GridPoint(1, 0))))
            return false;
        var trial = new HouseGrid(tables, [.. furniture, new PlacedFurniture { Furniture = piece.Id, Col = at.Col, Row = at.Row }]);
        var street = tables.House.Entrances[0];
        return seats.Select(s => s.Cell).Concat(chairs).All(c => trial.Route(street, c) is not null)
               && guests.Where(g => g.IsWalking).All(g => trial.Route(g.Cell, g.Destination) is not null);
    }

    /// <summary>
    /// The best free spot for <paramref name="piece"/>: tables where the room is least crowded, decorations along the
    /// left wall, then the right one (whose upper part lies under the screen's round buttons); null when none fits.
    /// </summary>
    public GridPoint? FreeSpot(FurnitureRow piece)
    {
        var house = tables.House;
        var spots = new List<GridPoint>();
        for (var row = 0; row < house.Door.Row; row++)
        {
            for (var col = 0; col < house.Cols; col++)
                spots.Add(new GridPoint(col, row));
        }
        var centre = (house.Cols - 1) / 2f;
        var ordered = piece.Kind == FurnitureRow.TableKind
            ? spots.OrderBy(s => Crowding(piece, s)).ThenBy(s => MathF.Abs(s.Col - centre)).ThenByDescending(s => s.Row)
            : spots.OrderBy(s => s.Col == 0 ? 0 : s.Col == house.Cols - 1 ? 1 : 2).ThenBy(s => Crowding(piece, s)).ThenBy(s => s.Row);
        foreach (var spot in ordered.ThenBy(s => s.Col))
        {
            if (Fits(piece, spot))
                return spot;
        }
        return null;
    }

    /// <summary>The cells a piece placed at <paramref name="at"/> covers.</summary>
    public static IEnumerable<GridPoint> Cells(FurnitureRow piece, GridPoint at)
    {
        for (var r = at.Row; r < at.Row + piece.Height; r++)
        {
            for (var c = at.Col; c < at.Col + piece.Width; c++)
                yield return new GridPoint(c, r);
        }
    }

    private static IEnumerable<GridPoint> Chairs(FurnitureRow piece, GridPoint at) =>
        piece.Kind == FurnitureRow.TableKind ? piece.Seats.Select(o => at + o) : [];

    // Floor inside the house: walkable and in front of the front wall's row.
    private bool IsFloor(GridPoint c) => c.Row < tables.House.Door.Row && _grid.IsWalkable(c);

    private HashSet<GridPoint> Taken()
    {
        var taken = seats.Select(s => s.Cell).ToHashSet();
        foreach (var guest in guests)
        {
            taken.Add(guest.Cell);
            if (guest.NextCell is { } next)
                taken.Add(next);
        }
        return taken;
    }

    // How many cells around the piece and its chairs are blocked or are someone's seat: fewer is roomier.
    private int Crowding(FurnitureRow piece, GridPoint at)
    {
        var own = Cells(piece, at).Concat(Chairs(piece, at)).ToHashSet();
        var seatCells = seats.Select(s => s.Cell).ToHashSet();
        var around = own.SelectMany(c => Neighbours(c)).Where(n => !own.Contains(n)).ToHashSet();
        return around.Count(n => !_grid.IsWalkable(n) || seatCells.Contains(n));
    }

    private static IEnumerable<GridPoint> Neighbours(GridPoint c)
    {
        for (var dr = -1; dr <= 1; dr++)
        {
            for (var dc = -1; dc <= 1; dc++)
            {
                if (dr != 0 || dc != 0)
                    yield return new GridPoint(c.Col + dc, c.Row + dr);
            }
        }
    }
}
