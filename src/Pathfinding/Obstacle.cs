namespace Pathfinding;

/// <summary>A rectangle of cells: <see cref="occupyCol"/> columns wide and <see cref="occupyRow"/> rows high from (<see cref="startCol"/>, <see cref="startRow"/>).</summary>
[Serializable]
public class Obstacle
{
    public int startCol;
    public int startRow;
    public int occupyCol;
    public int occupyRow;

    public Obstacle()
    {
    }

    public Obstacle(int startCol, int startRow, int occupyCol, int occupyRow)
    {
        this.startCol = startCol;
        this.startRow = startRow;
        this.occupyCol = occupyCol;
        this.occupyRow = occupyRow;
    }
}
