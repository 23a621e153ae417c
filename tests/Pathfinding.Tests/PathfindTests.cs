/*
 * Checks the grid path search in two ways: exact routes on small drawn grids, and general
 * properties on random ones. For the random grids, a plain breadth-first search written here
 * decides independently whether a route must exist. The remaining tests cover how obstacles are
 * clipped to the grid and how the distance estimate is computed. Positions are column first in
 * cells and tuples, but mapCells is indexed by row first.
 */
namespace Pathfinding.Tests;

public class PathfindTests
{
    /// <summary>A grid from text rows (row 0 first): '#' blocked, anything else walkable.</summary>
    private static Map Grid(params string[] rows)
    {
        // The width comes from the first row, so the rows must be equally long and there must be
        // at least one.
        var map = new Map(rows[0].Length, rows.Length);
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] == '#')
                    map.RegisterObstacle(new Obstacle(c, r, 1, 1));
            }
        }
        return map;
    }

    /// <summary>
    /// Turns a route into text such as "0,0 1,0", so that a failed comparison shows the cells; null
    /// stays null and means no route.
    /// </summary>
    private static string? Route(Map map, (int Col, int Row) from, (int Col, int Row) to, bool straight)
    {
        var route = new Pathfind(map).GetPath(new Cell(from.Col, from.Row), new Cell(to.Col, to.Row), straight, true);
        return route is null ? null : string.Join(" ", route.Select(c => $"{c.col},{c.row}"));
    }

    /// <summary>
    /// Columns: grid rows, start column and row, end column and row, whether diagonal steps are
    /// forbidden, and the expected route.
    /// </summary>
    public static TheoryData<string[], int, int, int, int, bool, string?> Routes => new()
    {
        // One cell: start equals end, even on a blocked cell.
        { ["...", "...", "..."], 1, 1, 1, 1, true, "1,1" },
        { ["...", ".#.", "..."], 1, 1, 1, 1, true, "1,1" },
        // Straight along the first row of an open grid.
        { [".....", ".....", ".....", ".....", "....."], 0, 0, 2, 0, true, "0,0 1,0 2,0" },
        // Neighbour order and heap ties decide among equally good routes: row + 1 is tried first.
        { ["...", "...", "..."], 0, 0, 2, 2, true, "0,0 0,1 0,2 1,2 2,2" },
        // The end is blocked, or walled in.
        { ["...", "..#", "..."], 0, 0, 2, 1, false, null },
        { [".....", ".###.", ".#.#.", ".###.", "....."], 0, 0, 2, 2, false, null },
        // A diagonal step squeezes between two blocked cells that touch at a corner; straight steps cannot.
        { [".#.", "#..", "..."], 0, 0, 1, 1, false, "0,0 1,1" },
        { [".#.", "#..", "..."], 0, 0, 1, 1, true, null },
        // An unwalkable start is still left.
        { ["#..", "...", "..."], 0, 0, 2, 0, true, "0,0 1,0 2,0" },
        // Start or end outside the grid: no route.
        { ["...", "...", "..."], -1, 0, 2, 2, true, null },
        { ["...", "...", "..."], 0, 0, 3, 0, true, null },
        { ["...", "...", "..."], 0, 5, 0, 0, false, null },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Finds_the_route_the_search_rules_give(string[] rows, int fromCol, int fromRow, int toCol, int toRow, bool straight, string? expected)
    {
        Assert.Equal(expected, Route(Grid(rows), (fromCol, fromRow), (toCol, toRow), straight));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routes_on_random_grids_are_walkable_and_exist_exactly_when_the_end_is_reachable(bool straight)
    {
        // The seed is fixed so that a failing grid comes back on the next run.
        var random = new Random(7);
        for (var trial = 0; trial < 40; trial++)
        {
            var map = new Map(12, 9);
            // Draws may hit the same cell twice, so a grid has at most 30 blocked cells out of
            // 108.
            for (var i = 0; i < 30; i++)
                map.RegisterObstacle(new Obstacle(random.Next(12), random.Next(9), 1, 1));
            // One search object for all pairs: each search must start from clean marks.
            var search = new Pathfind(map);
            for (var pair = 0; pair < 10; pair++)
            {
                // Start and end may be blocked or the same cell; Reachable treats those cases as
                // the search does.
                var start = map.mapCells[random.Next(9)][random.Next(12)];
                var end = map.mapCells[random.Next(9)][random.Next(12)];
                var route = search.GetPath(start, end, straight, pair % 2 == 0);
                var reachable = Reachable(map, start, end, straight);
                Assert.Equal(reachable, route is not null);
                if (route is null)
                    continue;
                Assert.Equal((start.col, start.row), (route[0].col, route[0].row));
                Assert.Equal((end.col, end.row), (route[^1].col, route[^1].row));
                // Starts at 1 because the start cell may be unwalkable; the check covers the cells
                // stepped onto.
                for (var i = 1; i < route.Count; i++)
                {
                    Assert.True(route[i].isWalkable);
                    // The absolute column and row change must be one step: (1, 1) is a diagonal
                    // and is accepted only when straight is false.
                    var step = (Math.Abs(route[i].col - route[i - 1].col), Math.Abs(route[i].row - route[i - 1].row));
                    Assert.Contains(step, straight ? [(0, 1), (1, 0)] : new[] { (0, 1), (1, 0), (1, 1) });
                }
                // A route must not pass through the same cell twice.
                Assert.Equal(route.Count, route.Distinct().Count());
            }
        }
    }

    [Fact]
    public void Obstacles_block_only_their_rectangle_inside_the_grid()
    {
        var map = new Map(4, 3);
        // Covers columns -1 to 1 and rows -1 to 0, of which only (0,0) and (1,0) lie inside.
        map.RegisterObstacle(new Obstacle(-1, -1, 3, 2));
        map.RegisterObstacle(new Obstacle(3, 2, 5, 5));
        // A zero width here and a negative height below block nothing.
        map.RegisterObstacle(new Obstacle(0, 2, 0, 1));
        map.RegisterObstacle(new Obstacle(1, 2, 2, -1));
        // Position plus size would overflow an int, and this must neither throw nor block a cell.
        map.RegisterObstacle(new Obstacle(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue));
        var blocked = map.mapCells.SelectMany(r => r).Where(c => !c.isWalkable).Select(c => (c.col, c.row));
        Assert.Equal([(0, 0), (1, 0), (3, 2)], blocked);
    }

    [Fact]
    public void The_estimate_is_manhattan_or_straight_line()
    {
        // 3 + 4 = 7 by straight steps; the square root of 9 + 16 is 5 in a direct line.
        Assert.Equal(7f, Pathfind.Heuristic(new Cell(0, 0), new Cell(3, 4), true));
        Assert.Equal(5f, Pathfind.Heuristic(new Cell(0, 0), new Cell(3, 4), false));
    }

    /// <summary>
    /// Breadth-first search used as the reference answer. It never tests whether the start is
    /// walkable, so a blocked start can still be left.
    /// </summary>
    private static bool Reachable(Map map, Cell start, Cell end, bool straight)
    {
        var seen = new HashSet<(int, int)> { (start.col, start.row) };
        var queue = new Queue<(int Col, int Row)>(seen);
        while (queue.TryDequeue(out var p))
        {
            // Tested before looking at neighbours, so a start equal to the end counts as reached
            // even when blocked.
            if (p == (end.col, end.row))
                return true;
            for (var dc = -1; dc <= 1; dc++)
            {
                for (var dr = -1; dr <= 1; dr++)
                {
                    // Skips the cell itself and, for straight routes, the four diagonals.
                    // Diagonals have no corner check, so squeezing between two blocked cells is
                    // allowed here too.
                    if ((dc == 0 && dr == 0) || (straight && dc != 0 && dr != 0))
                        continue;
                    var (c, r) = (p.Col + dc, p.Row + dr);
                    // Contains must come first, as it guards the indexing. Add returns false for a
                    // cell already seen, so no cell is queued twice and the loop ends.
                    if (map.Contains(c, r) && map.mapCells[r][c].isWalkable && seen.Add((c, r)))
                        queue.Enqueue((c, r));
                }
            }
        }
        return false;
    }
}
