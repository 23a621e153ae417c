namespace HotUpdateScripts.Teahouse.Data;

/// <summary>
/// One piece of furniture: its kind ("table", "stove", "counter", "plant", "lantern"), the cells it covers from its
/// placed cell (right and down), the seats beside it (offsets from its placed cell), its shop price and its prefab;
/// and for the pieces the shop sells, the shelf they are on, the level they can be bought from, the fame each one
/// placed brings, how many may stand in the house and the picture the shop shows.
/// </summary>
public sealed record FurnitureRow(string Id, string NameKey, string Kind, int Width, int Height, IReadOnlyList<GridPoint> Seats, int Price, string Prefab)
{
    public const string TableKind = "table";
    public const string StoveKind = "stove";

    /// <summary>The shop's furniture shelf (what adds seats).</summary>
    public const string FurnitureShelf = "furniture";

    /// <summary>The shop's decorations shelf (what brings fame).</summary>
    public const string DecorationShelf = "decoration";

    /// <summary>Not sold in the shop.</summary>
    public const string NotSold = "none";

    /// <summary><see cref="FurnitureShelf"/>, <see cref="DecorationShelf"/> or <see cref="NotSold"/>.</summary>
    public string Shelf { get; init; } = NotSold;

    public int UnlockLevel { get; init; } = 1;

    /// <summary>Fame gained when one is placed.</summary>
    public int Fame { get; init; }

    /// <summary>How many of this piece may stand in the house; the shop sells no more.</summary>
    public int Limit { get; init; }

    /// <summary>The teahouse sprite the shop shows it with.</summary>
    public string Picture { get; init; } = "";

    public bool IsSold => Shelf != NotSold;
}
