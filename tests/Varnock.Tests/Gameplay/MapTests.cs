/*
 * Checks how Map builds its grid of cells, marks obstacles on it and feeds the path search. The
 * map's fields are filled in while its object is inactive, either by NewMap or in a scene that
 * goes through the scene file format; activation then builds the cells and publishes the map in
 * the static Map.map. The tests read the result as visible cells from GetMapCell and as path nodes
 * from GetPathfindMap, both indexed row first.
 */
using System.Numerics;
using Lantern;
using Lantern.Assets;
using Lantern.Rendering;
using Lantern.Serialization;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class MapTests : CoreTest
{
    private static readonly Color GridColor = new(0.2f, 0.6f, 0.3f, 0.5f);

    /// <summary>A map with an inactive template cell drawn by a quad of one shared material; built when activated.</summary>
    private static (Map Map, Material Shared) NewMap(int cols, int rows, int step, Vector3 template, bool show, params Pathfinding.Obstacle[] obstacles)
    {
        var shared = new Material("grid", Shader.Find("Sprites/Default")) { Color = GridColor };
        var root = new SceneObject("Map");
        // The object must be inactive before Map is added, because activation builds the grid and
        // needs the size, step, template and obstacles already set.
        root.SetActive(false);
        var cellObject = new SceneObject("Cell");
        cellObject.SetActive(false);
        cellObject.Transform.Position = template;
        cellObject.AddComponent<QuadRenderer>().Material = shared;
        var map = root.AddComponent<Map>();
        map.mapCellPrefab = cellObject.AddComponent<MapCell>();
        (map.col, map.row, map.step, map.isShowMapGrid) = (cols, rows, step, show);
        map.mapStaticObstacles = obstacles.Select(o =>
        {
            var marker = new SceneObject("Obstacle").AddComponent<EngineScene.Obstacle>();
            marker.obstacle = o;
            return marker;
        }).ToArray();
        // Activation builds the grid, so callers get a finished map.
        root.SetActive(true);
        return (map, shared);
    }

    /// <summary>
    /// With step 2 and the template at (10, 5), column 2 of row 1 lies at (10 + 2 * 2, 5 - 1 * 2) =
    /// (14, 3): columns run right and rows run down. The obstacle starts at column 1, row 0 and
    /// covers one column and two rows, so it blocks column 1 in both rows.
    /// </summary>
    [Fact]
    public void The_built_map_lays_out_cells_blocks_static_obstacles_and_colours_only_blocked_cells()
    {
        var (map, shared) = NewMap(3, 2, 2, new Vector3(10, 5, 0), true, new Pathfinding.Obstacle(1, 0, 1, 2));
        Assert.Same(map, Map.map);

        var cells = map.GetMapCell();
        Assert.Equal([3, 3], cells.Select(r => r.Length));
        Assert.Equal(new Vector3(14, 3, 0), cells[1][2].Transform.LocalPosition);
        Assert.Equal((2, 1), (cells[1][2].col, cells[1][2].row));
        Assert.Equal(3, map.deepY);

        var grid = map.GetPathfindMap().mapCells;
        foreach (var cell in cells.SelectMany(r => r))
        {
            var blocked = cell.col == 1;
            Assert.Equal(!blocked, cell.isWakable);
            // The visible cell and its path node hold separate flags, and both have to show the
            // obstacle.
            Assert.Equal(!blocked, grid[cell.row][cell.col].isWalkable);
            var quad = cell.GetComponent<QuadRenderer>()!;
            Assert.True(quad.Enabled);
            if (blocked)
                Assert.Equal(Color.Red, quad.FillColor);
            else
                Assert.Same(shared, quad.Material);
        }
        // The shared material is left as it was: a free cell is not coloured.
        Assert.Equal(GridColor, shared.Color);
        // A free cell shows the shared material's colour, so this also fails if turning a blocked
        // cell red wrote to that material.
        Assert.Equal(GridColor, cells[0][0].GetComponent<QuadRenderer>()!.FillColor);

        // DestroyImmediate acts at once, so the static reference is checked without running a
        // frame.
        EngineObject.DestroyImmediate(map);
        Assert.Null(Map.map);
    }

    [Fact]
    public void A_hidden_grid_still_has_every_cell_and_its_depth_is_the_last_rows_height()
    {
        var (map, _) = NewMap(4, 3, 2, new Vector3(0, -3.6f, 0), false);
        var cells = map.GetMapCell().SelectMany(r => r).ToList();
        Assert.Equal(12, cells.Count);
        Assert.All(cells, c => Assert.False(c.GetComponent<QuadRenderer>()!.Enabled));
        // Cells come row by row: index 5 in a grid of 4 columns is column 5 % 4 = 1 of row 5 / 4 =
        // 1.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (i % 4, i / 4)), cells.Select(c => (c.col, c.row)));
        // The last row lies at -3.6 - 2 * 2 = -7.6, and the depth drops the fraction towards zero,
        // giving -7 where rounding or flooring would give -8.
        Assert.Equal(-7, map.deepY);
    }

    [Fact]
    public void Obstacles_registered_later_are_clipped_to_the_grid_and_routes_go_round_them()
    {
        var (map, _) = NewMap(4, 3, 1, Vector3.Zero, true);
        // The obstacle spans columns 2 to 6 and rows -1 to 1, which overlaps the 4 × 3 grid only
        // in columns 2 and 3 of rows 0 and 1. The parts outside must neither throw nor log an
        // error.
        map.RegisterObstacleOnMap(new Pathfinding.Obstacle(2, -1, 5, 3));
        var blocked = map.GetMapCell().SelectMany(r => r).Where(c => !c.isWakable).Select(c => (c.col, c.row));
        Assert.Equal([(2, 0), (3, 0), (2, 1), (3, 1)], blocked);
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);

        var grid = map.GetPathfindMap();
        var search = new Pathfinding.Pathfind(grid);
        // Row 0, column 3 is itself blocked, so there is no route and the result is null rather
        // than an empty list. Row 2 is free, so the second search can pass below the obstacle.
        Assert.Null(search.GetPath(grid.mapCells[0][0], grid.mapCells[0][3], true, true));
        var route = search.GetPath(grid.mapCells[0][0], grid.mapCells[2][3], true, true);
        Assert.NotNull(route);
        Assert.All(route, c => Assert.True(c.isWalkable, $"route through blocked {c}"));
    }

    [Fact]
    public void A_map_authored_in_a_scene_file_builds_with_its_obstacles_and_wander_area()
    {
        var root = new SceneObject("World");
        root.SetActive(false);
        var template = new SceneObject("Cell");
        template.Transform.SetParent(root.Transform, false);
        template.SetActive(false);
        template.AddComponent<QuadRenderer>();
        var map = root.AddComponent<Map>();
        map.mapCellPrefab = template.AddComponent<MapCell>();
        (map.col, map.row, map.step, map.isShowMapGrid) = (5, 4, 1, true);
        map.randomWalkAea = new Pathfinding.Obstacle(1, 1, 3, 2);
        var marker = new SceneObject("Sofa");
        marker.Transform.SetParent(root.Transform, false);
        map.mapStaticObstacles = [marker.AddComponent<EngineScene.Obstacle>()];
        map.mapStaticObstacles[0].obstacle = new Pathfinding.Obstacle(3, 2, 2, 1);

        // The map is written while inactive, so the file holds only the authored fields and
        // template, with no built cells.
        var json = SceneFileWriter.Write(root);
        // The authored objects go before the copy is made, so what is checked below can only come
        // from the file.
        EngineObject.DestroyImmediate(root);
        var copy = SceneFile.Parse(json, "Assets/Scenes/Room.scene").Instantiate()!;
        copy.SetActive(true);

        var built = copy.GetComponent<Map>()!;
        Assert.Same(built, Map.map);
        Assert.Equal((1, 1, 3, 2), (built.GetRandomWalkArea().startCol, built.GetRandomWalkArea().startRow, built.GetRandomWalkArea().occupyCol, built.GetRandomWalkArea().occupyRow));
        var blocked = built.GetPathfindMap().mapCells.SelectMany(r => r).Where(c => !c.isWalkable).Select(c => (c.col, c.row));
        // Two columns from column 3 and one row from row 2 give these two cells, which shows that
        // the reference to the marker survived the file as well as its numbers.
        Assert.Equal([(3, 2), (4, 2)], blocked);
        Assert.Equal(20, built.GetMapCell().Sum(r => r.Length));
        Assert.DoesNotContain(Lines, l => l.Level >= Lantern.Logging.LogLevel.Error);
    }
}
