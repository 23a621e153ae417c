using System.Numerics;
using Lantern;
using Lantern.Rendering;

/// <summary>
/// The scene's walkable floor: one visible <see cref="MapCell"/> per grid position and the path-finding
/// grid of the same size. Built once when the component is created:
/// <list type="number">
/// <item>the template is copied under the map for every row (growing downwards) and column (to the right),
/// <see cref="step"/> units apart from the template's position; hidden when <see cref="isShowMapGrid"/> is off;</item>
/// <item>the path-finding grid is made and the scene's static obstacles are registered, in order;</item>
/// <item><see cref="map"/> publishes the component until it is destroyed.</item>
/// </list>
/// </summary>
public class Map : ScriptComponent
{
    /// <summary>The scene's map once it has been built; cleared when it is destroyed.</summary>
    public static Map? map;

    /// <summary>The template cell; its position is the grid's origin.</summary>
    public MapCell? mapCellPrefab;

    public int col;
    public int row;

    /// <summary>Distance between neighbouring cells, in world units.</summary>
    public int step;

    /// <summary>A depth value kept for the scene.</summary>
    public int z;

    /// <summary>The cells in which characters may wander at random.</summary>
    public Pathfinding.Obstacle randomWalkAea = new();

    public EngineScene.Obstacle[] mapStaticObstacles = [];

    [NonSerialized] public MapCell[][] mapCells = [];

    public bool isShowMapGrid;

    private Pathfinding.Map _map = new(0, 0);

    /// <summary>The world y of the first cell of the last row, truncated towards zero.</summary>
    public int deepY => (int)mapCells[^1][0].Transform.Position.Y;

    /// <summary>Blocks the rectangle for path finding and colours the visible cells it covers red.</summary>
    public void RegisterObstacleOnMap(Pathfinding.Obstacle obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        _map.RegisterObstacle(obstacle);
        // Clipped to the grid like the path-finding grid does, so an oversized rectangle marks what it covers.
        var rowEnd = Math.Min(mapCells.Length, (long)obstacle.startRow + obstacle.occupyRow);
        for (var i = Math.Max(0L, obstacle.startRow); i < rowEnd; i++)
        {
            var cells = mapCells[i];
            var colEnd = Math.Min(cells.Length, (long)obstacle.startCol + obstacle.occupyCol);
            for (var j = Math.Max(0L, obstacle.startCol); j < colEnd; j++)
                Block(cells[j]);
        }
    }

    public Pathfinding.Map GetPathfindMap() => _map;

    public MapCell[][] GetMapCell() => mapCells;

    public Pathfinding.Obstacle GetRandomWalkArea() => randomWalkAea;

    private void Awake()
    {
        var template = mapCellPrefab ?? throw new InvalidOperationException($"Map '{Name}' has no cell template (mapCellPrefab).");
        var origin = template.Transform.Position;
        if (!isShowMapGrid && template.GetComponent<QuadRenderer>() is { } quad)
            quad.Enabled = false;
        mapCells = new MapCell[row][];
        for (var i = 0; i < row; i++)
        {
            mapCells[i] = new MapCell[col];
            for (var j = 0; j < col; j++)
            {
                var cell = Instantiate(template, Transform);
                cell.Transform.LocalPosition = new Vector3(origin.X + step * j, origin.Y - step * i, 0);
                cell.col = j;
                cell.row = i;
                mapCells[i][j] = cell;
                cell.SceneObject.SetActive(true);
            }
        }
        _map = new Pathfinding.Map(col, row);
        foreach (var marker in mapStaticObstacles)
        {
            if (marker is not null)
                RegisterObstacleOnMap(marker.obstacle);
        }
        map = this;
    }

    private void OnDestroy()
    {
        if (map == this)
            map = null;
    }

    // Each blocked cell gets its own material copy: the template's material is shared by every cell.
    private static void Block(MapCell cell)
    {
        if (cell.GetComponent<QuadRenderer>() is { } quad)
            quad.OwnMaterial.Color = Color.Red;
        cell.isWakable = false;
    }
}
