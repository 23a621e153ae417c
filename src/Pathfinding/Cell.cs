using System.Globalization;

namespace Pathfinding;

/// <summary>
/// One square of a <see cref="Map"/>. Cells are shared: a search writes <see cref="parent"/> and
/// <see cref="h"/> on the cells it reaches, and later searches overwrite them. Cells are equal when
/// they have the same column and row; they order by <see cref="TotalCost"/>.
/// </summary>
public class Cell : IComparer<Cell>, IEquatable<Cell>
{
    public int col;
    public int row;

    /// <summary>False while an obstacle covers the cell; only the map's constructor sets it to true.</summary>
    public bool isWalkable;

    /// <summary>The cell this one was first reached from in the latest search that reached it.</summary>
    public Cell? parent;

    /// <summary>A fixed extra cost of entering this cell.</summary>
    public float manualCost;

    /// <summary>The estimated distance to the goal, written by the search.</summary>
    public float h;

    public Cell()
    {
    }

    public Cell(int col, int row)
    {
        this.col = col;
        this.row = row;
    }

    public Cell(int col, int row, float manualCost)
        : this(col, row) => this.manualCost = manualCost;

    public float TotalCost => manualCost + h;

    /// <summary>0 for equal total costs, -1 when <paramref name="x"/>'s is smaller, otherwise 1 (so also when a cost is NaN).</summary>
    public int Compare(Cell? x, Cell? y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        var a = x.TotalCost;
        var b = y.TotalCost;
        if (a == b)
            return 0;
        return a < b ? -1 : 1;
    }

    public bool Equals(Cell? other) => other is not null && col == other.col && row == other.row;

    public override bool Equals(object? obj) => obj is not null && obj.GetType() == GetType() && Equals((Cell)obj);

    public override int GetHashCode() => unchecked(col * 397) ^ row;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "col:{0},row:{1},totalCost:{2}", col, row, TotalCost);
}
