namespace HotUpdateScripts.Teahouse.Data;

/// <summary>
/// One piece of furniture: its kind ("table", "stove", "counter", "plant"), the cells it covers from its
/// placed cell (right and down), the seats beside it (offsets from its placed cell), its shop price and its prefab.
/// </summary>
public sealed record FurnitureRow(string Id, string NameKey, string Kind, int Width, int Height, IReadOnlyList<GridPoint> Seats, int Price, string Prefab)
{
    public const string TableKind = "table";
    public const string StoveKind = "stove";
}
