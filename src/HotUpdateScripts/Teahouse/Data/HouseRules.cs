using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Data;

/// <summary>The house and its balance ("teahouse.json"): the grid, walls, door and street ends, the pace of guests, leaflets and the first layout.</summary>
public sealed record HouseRules
{
    public int Cols { get; init; }
    public int Rows { get; init; }
    public GridPoint Door { get; init; }

    /// <summary>The street cells where guests appear and where they walk off.</summary>
    public IReadOnlyList<GridPoint> Entrances { get; init; } = [];

    /// <summary>Wall rectangles: column, row, width, height.</summary>
    public IReadOnlyList<(GridPoint At, int Width, int Height)> Walls { get; init; } = [];

    public int StartCoins { get; init; }
    public float FirstArrivalSeconds { get; init; }
    public float MinArrivalSeconds { get; init; }

    /// <summary>Each point of fame brings guests this much more often (0.02: 50 fame doubles the pace).</summary>
    public float FamePace { get; init; }

    /// <summary>Fame lost when a guest leaves unserved.</summary>
    public int UnhappyFame { get; init; }

    public float LeafletSeconds { get; init; }

    /// <summary>How many times more often guests come while leaflets work.</summary>
    public float LeafletPace { get; init; }

    public int LeafletCost { get; init; }

    public IReadOnlyList<PlacedFurniture> StartFurniture { get; init; } = [];
}
