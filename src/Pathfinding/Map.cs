namespace Pathfinding;

/// <summary>A rectangular grid of walkable cells, indexed <c>mapCells[row][col]</c>; obstacles only ever block cells.</summary>
public class Map
{
    public Cell[][] mapCells;

    /// <summary>Creates <paramref name="rowCount"/> rows of <paramref name="colCount"/> walkable cells of no extra cost.</summary>
    public Map(int colCount, int rowCount)
    {
        if (colCount < 0 || rowCount < 0)
            throw new ArgumentOutOfRangeException(nameof(colCount), $"A grid of {colCount} columns and {rowCount} rows cannot be made.");
        mapCells = new Cell[rowCount][];
        for (var i = 0; i < rowCount; i++)
        {
            var cells = new Cell[colCount];
            for (var j = 0; j < colCount; j++)
                cells[j] = new Cell(j, i) { isWalkable = true };
            mapCells[i] = cells;
        }
    }

    /// <summary>Blocks every cell of the rectangle that lies inside the grid; the rest of the rectangle is ignored.</summary>
    public void RegisterObstacle(Obstacle obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        SetWalkable(obstacle, false);
    }

    /// <summary>True when (col, row) is a position of this grid.</summary>
    public bool Contains(int col, int row) => (uint)row < (uint)mapCells.Length && (uint)col < (uint)mapCells[row].Length;

    private void SetWalkable(Obstacle obstacle, bool walkable)
    {
        // Clipped first, in 64 bits, so a rectangle reaching past the grid (or past int range) only marks what it covers here.
        var rowStart = Math.Max(0L, obstacle.startRow);
        var rowEnd = Math.Min(mapCells.Length, (long)obstacle.startRow + obstacle.occupyRow);
        for (var i = rowStart; i < rowEnd; i++)
        {
            var cells = mapCells[i];
            var colStart = Math.Max(0L, obstacle.startCol);
            var colEnd = Math.Min(cells.Length, (long)obstacle.startCol + obstacle.occupyCol);
            for (var j = colStart; j < colEnd; j++)
                cells[j].isWalkable = walkable;
        }
    }
}
