/*
 * Checks the cell type used by the path search and the minimum heap that orders such cells by
 * total cost. The heap tests feed it cells that differ in cost or in column, so the order in which
 * they leave shows both the cost order and the handling of ties.
 */
namespace Pathfinding.Tests;

public class CellAndHeapTests
{
    [Fact]
    public void Cells_hash_print_and_compare_by_place_and_cost()
    {
        var cell = new Cell(2, 3);
        Assert.Equal(793, cell.GetHashCode());
        Assert.Equal("col:2,row:3,totalCost:0", cell.ToString());
        // The total is the constructor's cost plus h: 1.5 + 1 = 2.5.
        Assert.Equal("col:1,row:0,totalCost:2.5", new Cell(1, 0, 1.5f) { h = 1 }.ToString());

        Assert.True(cell.Equals(new Cell(2, 3, 9f)));
        Assert.False(cell.Equals((object?)null));
        // The cast picks the object overload, which refuses a subclass; the typed overload below
        // accepts the same cell.
        Assert.False(cell.Equals((object)new Marked(2, 3)));
        Assert.True(cell.Equals(new Marked(2, 3)));
        Assert.False(cell.Equals(new Cell(3, 2)));

        // 2 + 1 and 1 + 2 both total 3.
        Assert.Equal(0, cell.Compare(new Cell(0, 0, 2) { h = 1 }, new Cell(0, 0, 1) { h = 2 }));
        Assert.Equal(-1, cell.Compare(new Cell(0, 0, 1), new Cell(0, 0, 2)));
        Assert.Equal(1, cell.Compare(new Cell(0, 0, 2), new Cell(0, 0, 1)));
        // NaN is neither equal to nor less than a number, so both argument orders give 1.
        Assert.Equal(1, cell.Compare(new Cell(0, 0, float.NaN), new Cell(0, 0, 1)));
        Assert.Equal(1, cell.Compare(new Cell(0, 0, 1), new Cell(0, 0, float.NaN)));
    }

    [Fact]
    public void The_heap_gives_the_cheapest_first_and_null_when_empty()
    {
        var heap = new MinimumBHeap<Cell>();
        Assert.Null(heap.DeRootNode());
        foreach (var cost in new[] { 3f, 1f, 2f })
            heap.AddNode(new Cell(0, 0, cost));
        Assert.Equal(1f, heap.DeRootNode()!.TotalCost);

        // The fixed seed makes a failure repeatable, and 200 draws from 50 values guarantee
        // duplicate costs.
        var random = new Random(3);
        heap.Clear();
        Assert.Equal(0, heap.Count);
        var costs = Enumerable.Range(0, 200).Select(_ => (float)random.Next(50)).ToList();
        foreach (var cost in costs)
            heap.AddNode(new Cell(0, 0, cost));
        var drained = new List<float>();
        while (heap.Count > 0)
            drained.Add(heap.DeRootNode()!.TotalCost);
        Assert.Equal(costs.Order(), drained);
    }

    [Fact]
    public void Equal_costs_leave_the_heap_by_its_tie_rules()
    {
        // An equal parent stops the climb, and an equal child moves up past the sifted element.
        var heap = new MinimumBHeap<Cell>();
        for (var col = 0; col < 3; col++)
            heap.AddNode(new Cell(col, 0, 1));
        // When 0 leaves, 2 takes the root and the equal 1 moves above it, so 1 leaves next.
        Assert.Equal([0, 1, 2], [heap.DeRootNode()!.col, heap.DeRootNode()!.col, heap.DeRootNode()!.col]);
    }

    private sealed class Marked(int col, int row) : Cell(col, row);
}
