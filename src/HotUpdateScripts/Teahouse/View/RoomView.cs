using System.Numerics;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;
using Lantern;
using Lantern.Rendering;
using Lantern.Serialization;

namespace HotUpdateScripts.Teahouse.View;

/// <summary>
/// Draws the house around the rules: wooden floor inside and stone street outside (on the scene map's cells),
/// the back and front walls with the door, red lanterns with their soft light, and the furniture from its prefabs
/// (each registered as an obstacle of the scene map).
/// </summary>
public sealed class RoomView
{
    // Pictures are drawn at 100 pixels per unit; a cell is one unit.
    private const float TileScale = 1 / 0.64f;

    private static readonly Color SideWallColor = new(0.27f, 0.13f, 0.07f);

    private readonly TeahouseTables _tables;
    private readonly Map? _map;
    private readonly TeahouseArt _art;
    private readonly HouseSpace _space;
    private readonly SceneObject _root = new("Teahouse Room");
    private readonly Dictionary<PlacedFurniture, SceneObject> _furniture = [];
    private readonly List<(SpriteRenderer Light, float Phase)> _lights = [];
    private Lantern.Assets.Sprite? _street;
    private GridRect _paved;
    private readonly Dictionary<SpriteRenderer, int> _prefabOrder = [];

    public RoomView(TeahouseTables tables, TeahouseState state, TeahouseArt art, HouseSpace space, Map? map)
    {
        _tables = tables;
        _map = map;
        _art = art;
        _space = space;
        var house = tables.House;
        DrawFloor(house, map);
        DrawWalls(house);
        HangLanterns(house);
        foreach (var placed in state.Furniture)
            Add(placed);
    }

    /// <summary>Draws a piece of furniture newly standing in the house, at once.</summary>
    public void Add(PlacedFurniture placed)
    {
        if (_furniture.ContainsKey(placed) || _art.Prefab(_tables.FurniturePiece(placed.Furniture).Prefab) is not { } prefab || SceneFile.Of(prefab).Instantiate() is not { } obj)
            return;
        obj.Transform.SetParent(_root.Transform, false);
        _furniture[placed] = obj;
        Put(placed, obj);
    }

    /// <summary>Redraws a piece of furniture at its (new) cell: its place, its drawing order and its obstacle on the scene map.</summary>
    public void Move(PlacedFurniture placed)
    {
        if (_furniture.TryGetValue(placed, out var obj))
            Put(placed, obj);
    }

    /// <summary>The object drawing a piece of furniture.</summary>
    public SceneObject? ObjectOf(PlacedFurniture placed) => _furniture.GetValueOrDefault(placed);

    /// <summary>The furniture piece whose object (or one of its children) is <paramref name="obj"/>.</summary>
    public PlacedFurniture? FurnitureAt(SceneObject obj)
    {
        foreach (var (placed, drawn) in _furniture)
        {
            for (var t = obj.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject == drawn)
                    return placed;
            }
        }
        return null;
    }

    /// <summary>Lets each lantern light breathe, slowly and out of step with its neighbours, like flames behind paper.</summary>
    public void Breathe(float time)
    {
        foreach (var (light, phase) in _lights)
            light.Color = light.Color.WithAlpha(0.5f + 0.12f * MathF.Sin(time * 1.9f + phase) + 0.05f * MathF.Sin(time * 5.3f + phase * 2));
    }

    private void DrawFloor(HouseRules house, Map? map)
    {
        var floor = _art.Sprite("floor_tile");
        var street = _art.Sprite("street_tile");
        for (var row = 0; row < house.Rows; row++)
        {
            for (var col = 0; col < house.Cols; col++)
            {
                var onStreet = row > house.Door.Row;
                var parent = map?.GetMapCell() is { } cells && row < cells.Length && col < cells[row].Length ? cells[row][col].Transform : _root.Transform;
                var tile = Sprite(onStreet ? "Street" : "Floor", onStreet ? street : floor, _space.World(col, row), -2000, parent);
                tile.Transform.LocalScale = new Vector3(TileScale, TileScale, 1);
            }
        }
        _street = street;
        _paved = new GridRect(0, 0, house.Cols - 1, house.Rows - 1);
        DrawSideWalls(house);
    }

    /// <summary>
    /// Paves the street on around the house until it covers <paramref name="view"/> and a margin of two cells, so the
    /// ground reaches the edges of a window of any shape and of a view dragged or zoomed out within the frame.
    /// Paved cells stay paved.
    /// </summary>
    public void Cover(Rect view)
    {
        var (left, top) = _space.Cell(new Vector2(view.XMin, view.YMax));
        var (right, bottom) = _space.Cell(new Vector2(view.XMax, view.YMin));
        var want = new GridRect(Math.Min(left - 2, _paved.Left), Math.Min(top - 2, _paved.Top), Math.Max(right + 2, _paved.Right), Math.Max(bottom + 2, _paved.Bottom));
        if (want == _paved)
            return;
        for (var row = want.Top; row <= want.Bottom; row++)
        {
            for (var col = want.Left; col <= want.Right; col++)
            {
                if (!_paved.Contains(col, row))
                    Sprite("Street", _street, _space.World(col, row), -2000).Transform.LocalScale = new Vector3(TileScale, TileScale, 1);
            }
        }
        _paved = want;
    }

    private void DrawWalls(HouseRules house)
    {
        var wall = _art.Sprite("wall");
        foreach (var (at, width, height) in house.Walls)
        {
            // Wall strips are 2.56 units wide: as many as cover the rectangle, squeezed to fit it exactly.
            var pieces = Math.Max(1, (int)MathF.Round(width / 2.56f));
            var pieceWidth = width / (float)pieces;
            var back = at.Row == 0;
            for (var i = 0; i < pieces; i++)
            {
                var centre = _space.World(new Vector2(at.Col + i * pieceWidth + pieceWidth / 2 - 0.5f, at.Row + height - 1));
                // The back wall stands tall behind the counter; the front wall is kept low so the room stays in view.
                var scaleY = back ? 1.6f : 0.75f;
                var piece = Sprite("Wall", wall, centre + new Vector3(0, back ? 0.3f : -0.1f, 0), back ? -1500 : HouseSpace.Order(centre.Y - 0.4f));
                piece.Transform.LocalScale = new Vector3(pieceWidth / 2.56f, scaleY, 1);
            }
        }
        var door = _space.World(house.Door.Col, house.Door.Row);
        Sprite("Door", _art.Sprite("door"), door + new Vector3(0, 0.35f, 0), HouseSpace.Order(door.Y - 0.45f)).Transform.LocalScale = new Vector3(1.05f, 0.8f, 1);
    }

    // Dark timber along the house's left and right edges, from the back wall to the front wall, where the floor meets the street.
    private void DrawSideWalls(HouseRules house)
    {
        const float Thickness = 0.14f;
        var top = _space.World(0, 0).Y + 0.5f;
        var bottom = _space.World(0, house.Door.Row).Y;
        foreach (var x in new[] { _space.World(0, 0).X - 0.5f - Thickness / 2, _space.World(house.Cols - 1, 0).X + 0.5f + Thickness / 2 })
        {
            var side = new SceneObject("Side Wall");
            side.Transform.SetParent(_root.Transform, false);
            side.Transform.Position = new Vector3(x, (top + bottom) / 2, 0);
            var quad = side.AddComponent<QuadRenderer>();
            quad.Size = new Vector2(Thickness, top - bottom);
            quad.Color = SideWallColor;
            quad.SortingOrder = -1500;
        }
    }

    private void HangLanterns(HouseRules house)
    {
        var lantern = _art.Sprite("lantern_hang");
        var glow = _art.Sprite("lantern_glow");
        var spots = new List<Vector3>();
        for (var col = 1; col < house.Cols; col += 3)
            spots.Add(_space.World(col, 0) + new Vector3(0, 0.1f, 0));
        var front = house.Door.Row;
        foreach (var col in new[] { house.Door.Col - 1, house.Door.Col + 1, -2, house.Cols + 1 })
            spots.Add(_space.World(col, front) + new Vector3(0, 0.45f, 0));
        var phase = 0f;
        foreach (var spot in spots)
        {
            var light = Sprite("Lantern Light", glow, spot, 1900);
            light.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1);
            var renderer = light.GetComponent<SpriteRenderer>()!;
            renderer.Color = new Color(1f, 0.72f, 0.38f, 0.55f);
            _lights.Add((renderer, phase));
            phase += 1.7f;
            Sprite("Lantern", lantern, spot, 1950).Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        }
    }

    private void Put(PlacedFurniture placed, SceneObject obj)
    {
        var piece = _tables.FurniturePiece(placed.Furniture);
        // A piece covering several cells stands in the middle of them.
        var centre = new Vector2(placed.Col + (piece.Width - 1) / 2f, placed.Row + (piece.Height - 1) / 2f);
        obj.Transform.Position = _space.World(centre);
        // Lower on the screen is drawn in front: each part's order follows where it stands now, over its prefab's own.
        foreach (var renderer in obj.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (!_prefabOrder.TryGetValue(renderer, out var own))
                _prefabOrder[renderer] = own = renderer.SortingOrder;
            renderer.SortingOrder = own + HouseSpace.Order(renderer.Transform.Position.Y - 0.3f);
        }
        if (obj.GetComponent<EngineScene.Obstacle>() is { } obstacle)
        {
            obstacle.obstacle = new Pathfinding.Obstacle(placed.Col, placed.Row, piece.Width, piece.Height);
            _map?.RegisterObstacleOnMap(obstacle.obstacle);
        }
    }

    private SceneObject Sprite(string name, Lantern.Assets.Sprite? sprite, Vector3 position, int order, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent ?? _root.Transform, false);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return obj;
    }

    // Cells from column Left to Right and row Top to Bottom, ends included.
    private readonly record struct GridRect(int Left, int Top, int Right, int Bottom)
    {
        public bool Contains(int col, int row) => col >= Left && col <= Right && row >= Top && row <= Bottom;
    }
}
