using Lantern;

/// <summary>One visible square of the scene's <see cref="Map"/>, at its column and row; drawn by the quad on its object.</summary>
public class MapCell : ScriptComponent
{
    public int col;
    public int row;

    /// <summary>False once an obstacle covers the cell.</summary>
    public bool isWakable = true;
}
