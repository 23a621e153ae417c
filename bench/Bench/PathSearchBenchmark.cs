using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Pathfinding;

// The framework's scene map component is a global Map (with MapCell cells), so the grid types are named in full.

namespace Bench;

/// <summary>
/// The grid route search beside a textbook A* on <see cref="PriorityQueue{TElement, TPriority}"/>, on
/// seeded 100 × 100 grids with a share of cells blocked and a carved staircase that guarantees a route
/// from corner to corner. Both take orthogonal steps with the Manhattan estimate. Per search: one corner
/// to the other, and the mean over 1,000 random pairs of cells that are connected. The setup prints how
/// much longer the greedy routes are than the A* optimum.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PathSearchBenchmark
{
    private const int Size = 100;
    private const int Pairs = 1000;

    private Pathfinding.Map _map = null!;
    private Pathfind _search = null!;
    private TextbookAStar _astar = null!;
    private (Pathfinding.Cell Start, Pathfinding.Cell End)[] _pairs = [];

    /// <summary>Percentage of cells blocked.</summary>
    [Params(10, 30, 50)]
    public int Blocked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _map = BuildGrid(Blocked, seed: 1000 + Blocked);
        _search = new Pathfind(_map);
        _astar = new TextbookAStar(_map);
        _pairs = ConnectedPairs(_map, seed: 7);
        ReportRouteLengths();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("corner to corner")]
    public int AStarCornerToCorner() => _astar.FindRoute(Corner(0), Corner(Size - 1))!.Count;

    [Benchmark, BenchmarkCategory("corner to corner")]
    public int GreedyCornerToCorner() => _search.GetPath(Corner(0), Corner(Size - 1), true, true)!.Count;

    [Benchmark(Baseline = true, OperationsPerInvoke = Pairs), BenchmarkCategory("random pairs")]
    public int AStarRandomPairs()
    {
        var total = 0;
        foreach (var (start, end) in _pairs)
            total += _astar.FindRoute(start, end)!.Count;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Pairs), BenchmarkCategory("random pairs")]
    public int GreedyRandomPairs()
    {
        var total = 0;
        foreach (var (start, end) in _pairs)
            total += _search.GetPath(start, end, true, true)!.Count;
        return total;
    }

    private Pathfinding.Cell Corner(int i) => _map.mapCells[i][i];

    private void ReportRouteLengths()
    {
        var ratios = new List<double>();
        foreach (var (start, end) in _pairs.Prepend((Corner(0), Corner(Size - 1))))
        {
            var optimal = _astar.FindRoute(start, end)!.Count - 1;
            var greedy = _search.GetPath(start, end, true, true)!.Count - 1;
            if (optimal > 0)
                ratios.Add((double)greedy / optimal);
        }
        var corner = ratios[0];
        Console.WriteLine($"// route length, greedy / A* optimum, {Blocked} % blocked: corner to corner {corner:0.000}, " +
            $"random pairs mean {ratios.Skip(1).Average():0.000}, worst {ratios.Skip(1).Max():0.000}");
    }

    /// <summary>Blocks cells at random, then clears a random staircase from (0, 0) to the far corner.</summary>
    private static Pathfinding.Map BuildGrid(int blockedPercent, int seed)
    {
        var random = new Random(seed);
        var map = new Pathfinding.Map(Size, Size);
        foreach (var row in map.mapCells)
        {
            foreach (var cell in row)
                cell.isWalkable = random.Next(100) >= blockedPercent;
        }
        int c = 0, r = 0;
        map.mapCells[0][0].isWalkable = true;
        while (c < Size - 1 || r < Size - 1)
        {
            if (r == Size - 1 || (c < Size - 1 && random.Next(2) == 0))
                c++;
            else
                r++;
            map.mapCells[r][c].isWalkable = true;
        }
        return map;
    }

    /// <summary>Random pairs of distinct cells from the corner's connected area, so every pair has a route.</summary>
    private static (Pathfinding.Cell, Pathfinding.Cell)[] ConnectedPairs(Pathfinding.Map map, int seed)
    {
        var area = new List<Pathfinding.Cell>();
        var seen = new bool[Size, Size];
        var queue = new Queue<Pathfinding.Cell>([map.mapCells[0][0]]);
        seen[0, 0] = true;
        while (queue.TryDequeue(out var cell))
        {
            area.Add(cell);
            foreach (var (dc, dr) in TextbookAStar.Steps)
            {
                int c = cell.col + dc, r = cell.row + dr;
                if (map.Contains(c, r) && !seen[r, c] && map.mapCells[r][c].isWalkable)
                {
                    seen[r, c] = true;
                    queue.Enqueue(map.mapCells[r][c]);
                }
            }
        }
        var random = new Random(seed);
        var pairs = new (Pathfinding.Cell, Pathfinding.Cell)[Pairs];
        for (var i = 0; i < Pairs; i++)
        {
            Pathfinding.Cell a, b;
            do
            {
                a = area[random.Next(area.Count)];
                b = area[random.Next(area.Count)];
            }
            while (a == b);
            pairs[i] = (a, b);
        }
        return pairs;
    }

    /// <summary>The A* a game developer would write: a priority queue on f = g + h, g-scores and parents per search, lazy deletion.</summary>
    private sealed class TextbookAStar(Pathfinding.Map map)
    {
        public static readonly (int Dc, int Dr)[] Steps = [(0, 1), (0, -1), (-1, 0), (1, 0)];

        public List<Pathfinding.Cell>? FindRoute(Pathfinding.Cell start, Pathfinding.Cell end)
        {
            var rows = map.mapCells.Length;
            var cols = map.mapCells[0].Length;
            var g = new int[rows * cols];
            Array.Fill(g, int.MaxValue);
            var cameFrom = new int[rows * cols];
            var open = new PriorityQueue<int, int>();
            var startIndex = start.row * cols + start.col;
            var endIndex = end.row * cols + end.col;
            g[startIndex] = 0;
            open.Enqueue(startIndex, Estimate(start.col, start.row, end));
            while (open.TryDequeue(out var current, out var f))
            {
                if (current == endIndex)
                    return Walk(cameFrom, startIndex, endIndex, cols);
                int c = current % cols, r = current / cols;
                if (f - Estimate(c, r, end) > g[current])
                    continue;
                foreach (var (dc, dr) in Steps)
                {
                    int nc = c + dc, nr = r + dr;
                    if (!map.Contains(nc, nr) || !map.mapCells[nr][nc].isWalkable)
                        continue;
                    var next = nr * cols + nc;
                    var score = g[current] + 1;
                    if (score >= g[next])
                        continue;
                    g[next] = score;
                    cameFrom[next] = current;
                    open.Enqueue(next, score + Estimate(nc, nr, end));
                }
            }
            return null;
        }

        private static int Estimate(int col, int row, Pathfinding.Cell end) => Math.Abs(col - end.col) + Math.Abs(row - end.row);

        private List<Pathfinding.Cell> Walk(int[] cameFrom, int startIndex, int endIndex, int cols)
        {
            var route = new List<Pathfinding.Cell>();
            for (var i = endIndex; ; i = cameFrom[i])
            {
                route.Add(map.mapCells[i / cols][i % cols]);
                if (i == startIndex)
                    break;
            }
            route.Reverse();
            return route;
        }
    }
}
