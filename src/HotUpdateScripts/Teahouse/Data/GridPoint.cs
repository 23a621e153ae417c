namespace HotUpdateScripts.Teahouse.Data;

/// <summary>A cell of the teahouse grid: column from the left, row from the top.</summary>
public readonly record struct GridPoint(int Col, int Row)
{
    public static GridPoint operator +(GridPoint a, GridPoint b) => new(a.Col + b.Col, a.Row + b.Row);

    public override string ToString() => $"({Col}, {Row})";
}
