using System.Numerics;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// Where the house's cells lie in the world: one world unit per cell, rows growing downwards from the scene
/// map's first cell. Things lower on the screen are drawn in front of things above them.
/// </summary>
public sealed class HouseSpace(Vector2 firstCell)
{
    /// <summary>The world centre of the cell at (column, row); fractions lie between cells.</summary>
    public Vector3 World(Vector2 cell, float z = 0) => new(firstCell.X + cell.X, firstCell.Y - cell.Y, z);

    public Vector3 World(int col, int row) => World(new Vector2(col, row));

    /// <summary>The cell (column, row) whose square holds the world point <paramref name="world"/>.</summary>
    public (int Col, int Row) Cell(Vector2 world) => ((int)MathF.Round(world.X - firstCell.X), (int)MathF.Round(firstCell.Y - world.Y));

    /// <summary>The drawing order of something standing at world height <paramref name="y"/>, plus <paramref name="layer"/> (0 to 9) for its parts.</summary>
    public static int Order(float y, int layer = 0) => 1000 - (int)MathF.Round(y * 20) + layer;
}
