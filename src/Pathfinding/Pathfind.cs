namespace Pathfinding;

/// <summary>
/// Greedy best-first search on one <see cref="Map"/>: cells leave the frontier by their own cost plus
/// the estimated distance to the goal (no path length is accumulated) and the search stops as soon as
/// the goal is reached as a neighbour, so routes are cheap to find but not always the shortest.
/// A search:
/// <list type="number">
/// <item>empties the frontier and the explored marks, then adds the start (even an unwalkable one);</item>
/// <item>takes the cheapest cell and adds its neighbours in the order (col, row + 1), (col, row − 1), (col − 1, row), (col + 1, row), then the
/// diagonals (col − 1, row + 1), (col + 1, row + 1), (col − 1, row − 1), (col + 1, row − 1);</item>
/// <item>marks a cell explored when it enters the frontier, so it keeps the parent it was first reached from.</item>
/// </list>
/// The frontier, the marks and the neighbour list are reused: searches on one instance must not overlap.
/// </summary>
public class Pathfind
{
    public readonly Map map;
    public readonly MinimumBHeap<Cell> frontier = new();
    public readonly bool[][] explored;

    private readonly List<Cell> _neighbours = new(8);

    public Pathfind(Map map)
    {
        this.map = map ?? throw new ArgumentNullException(nameof(map));
        explored = new bool[map.mapCells.Length][];
        for (var i = 0; i < explored.Length; i++)
            explored[i] = new bool[map.mapCells[i].Length];
    }

    /// <summary>
    /// The route from <paramref name="start"/> to <paramref name="end"/>, both included, in walking order;
    /// null when there is none or when either cell lies outside the grid.
    /// </summary>
    public List<Cell>? GetPath(Cell start, Cell end, bool isStraight, bool isUseManhattan)
    {
        var found = FindPath(start, end, isStraight, isUseManhattan);
        if (found is null)
            return null;
        var length = 1;
        for (var c = found; !SamePlace(c, start); c = c.parent!)
            length++;
        var route = new List<Cell>(length);
        for (var c = found; ; c = c.parent!)
        {
            route.Add(c);
            if (SamePlace(c, start))
                break;
        }
        route.Reverse();
        return route;
    }

    /// <summary>The search: the end cell with its parent chain set back to the start, or null.</summary>
    internal Cell? FindPath(Cell start, Cell end, bool isStraight, bool isUseManhattan)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(end);
        if (!map.Contains(start.col, start.row) || !map.Contains(end.col, end.row))
            return null;
        if (SamePlace(start, end))
            return start;
        frontier.Clear();
        foreach (var row in explored)
            Array.Clear(row);
        frontier.AddNode(start);
        explored[start.row][start.col] = true;
        while (frontier.Count > 0)
        {
            var p = frontier.DeRootNode()!;
            foreach (var n in GetNeighbour(p, isStraight))
            {
                n.parent = p;
                n.h = Heuristic(n, end, isUseManhattan);
                frontier.AddNode(n);
                explored[n.row][n.col] = true;
                if (SamePlace(n, end))
                    return n;
            }
        }
        return null;
    }

    /// <summary>The walkable, unexplored cells next to <paramref name="cell"/>, in search order; the list is reused by the next call.</summary>
    internal List<Cell> GetNeighbour(Cell cell, bool isStraight)
    {
        _neighbours.Clear();
        int c = cell.col, r = cell.row;
        Consider(c, r + 1);
        Consider(c, r - 1);
        Consider(c - 1, r);
        Consider(c + 1, r);
        if (!isStraight)
        {
            // A diagonal step does not look at the two cells beside it, so it may pass a blocked corner.
            Consider(c - 1, r + 1);
            Consider(c + 1, r + 1);
            Consider(c - 1, r - 1);
            Consider(c + 1, r - 1);
        }
        return _neighbours;
    }

    /// <summary>The estimate from <paramref name="a"/> to <paramref name="b"/>: Manhattan, or straight-line in double precision.</summary>
    internal static float Heuristic(Cell a, Cell b, bool isUseManhattan)
    {
        var dr = Math.Abs(a.row - b.row);
        var dc = Math.Abs(a.col - b.col);
        if (isUseManhattan)
            return dc + dr;
        return (float)Math.Sqrt((double)dc * dc + (double)dr * dr);
    }

    private void Consider(int col, int row)
    {
        var rows = map.mapCells;
        if ((uint)row >= (uint)rows.Length)
            return;
        var cells = rows[row];
        var marks = explored[row];
        if ((uint)col >= (uint)cells.Length || marks[col])
            return;
        var cell = cells[col];
        if (cell.isWalkable)
            _neighbours.Add(cell);
    }

    private static bool SamePlace(Cell a, Cell b) => a.col == b.col && a.row == b.row;
}
