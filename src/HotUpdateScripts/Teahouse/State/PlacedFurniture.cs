namespace HotUpdateScripts.Teahouse.State;

/// <summary>One piece of furniture standing in the house: its furniture id and the cell of its top-left corner.</summary>
public sealed class PlacedFurniture
{
    public string Furniture { get; set; } = "";
    public int Col { get; set; }
    public int Row { get; set; }

    public override string ToString() => $"{Furniture} at ({Col}, {Row})";
}
