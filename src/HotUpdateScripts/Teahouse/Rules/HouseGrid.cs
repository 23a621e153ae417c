using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// The walkable floor of the house and the street: the walls and every piece of furniture that is not a seat
/// block their cells. Routes are the path finder's (four directions); <see cref="Rebuild"/> after furniture moved.
/// </summary>
public sealed class HouseGrid
{
    private readonly TeahouseTables _tables;
    private readonly Pathfinding.Map _map;
    private readonly Pathfinding.Pathfind _search;

    /// <param name="tables">The house's size, walls and furniture pieces.</param>
    /// <param name="furniture">The furniture standing in the house.</param>
    /// <param name="map">The scene map's path-finding grid to walk on, when it has the house's size; otherwise a grid of its own.</param>
    public HouseGrid(TeahouseTables tables, IReadOnlyList<PlacedFurniture> furniture, Pathfinding.Map? map = null)
    {
        _tables = tables;
        _map = map is { mapCells.Length: var rows } && rows == tables.House.Rows && map.mapCells.All(r => r.Length == tables.House.Cols)
            ? map
            : new Pathfinding.Map(tables.House.Cols, tables.House.Rows);
        _search = new Pathfinding.Pathfind(_map);
        Rebuild(furniture);
    }

    public int Cols => _tables.House.Cols;

    public int Rows => _tables.House.Rows;

    /// <summary>The path-finding grid itself (shared with the scene's map cells).</summary>
    public Pathfinding.Map Map => _map;

    /// <summary>Every rectangle that blocks walking: the walls, then the furniture in the order given.</summary>
    public IEnumerable<Pathfinding.Obstacle> Obstacles(IReadOnlyList<PlacedFurniture> furniture)
    {
        foreach (var (at, width, height) in _tables.House.Walls)
            yield return new Pathfinding.Obstacle(at.Col, at.Row, width, height);
        foreach (var placed in furniture)
        {
            var piece = _tables.FurniturePiece(placed.Furniture);
            yield return new Pathfinding.Obstacle(placed.Col, placed.Row, piece.Width, piece.Height);
        }
    }

    /// <summary>Makes every cell walkable again, then blocks the walls and <paramref name="furniture"/>.</summary>
    public void Rebuild(IReadOnlyList<PlacedFurniture> furniture)
    {
        foreach (var row in _map.mapCells)
        {
            foreach (var cell in row)
                cell.isWalkable = true;
        }
        foreach (var obstacle in Obstacles(furniture))
            _map.RegisterObstacle(obstacle);
    }

    public bool IsWalkable(GridPoint p) => _map.Contains(p.Col, p.Row) && _map.mapCells[p.Row][p.Col].isWalkable;

    /// <summary>The cells from <paramref name="from"/> to <paramref name="to"/>, both included; null when no route exists.</summary>
    public List<GridPoint>? Route(GridPoint from, GridPoint to)
    {
        if (!IsWalkable(to) || !_map.Contains(from.Col, from.Row))
            return null;
        var cells = _search.GetPath(_map.mapCells[from.Row][from.Col], _map.mapCells[to.Row][to.Col], isStraight: true, isUseManhattan: true);
        return cells?.ConvertAll(c => new GridPoint(c.col, c.row));
    }
}
