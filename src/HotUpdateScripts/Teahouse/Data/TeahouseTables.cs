/*
 * Builds one checked set of teahouse data from five JSON files and answers lookups on it. Load
 * fetches the parsed files and passes them to From, which runs one Read method per table; each
 * creates a TableReader named after its file, so faults point to the right one. Furniture is read
 * before the house, because the starting layout is checked against it. The constructor is private,
 * so an instance exists only after all five tables passed, and the lookups rely on what the
 * readers ensured, such as unique ids and levels sorted by fame.
 */
using System.Text.Json.Nodes;
using GamePlay.Tool;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Data;

/// <summary>
/// The teahouse's data tables, read from the JSON files of the content ("Teahouse/recipes", "Teahouse/customers",
/// "Teahouse/furniture", "Teahouse/levels" and "Teahouse/teahouse"), so a content update changes the balance
/// without new code. A broken table fails naming the file, the row and the member.
/// </summary>
public sealed class TeahouseTables
{
    /// <summary>Names of the data files under the text-asset folder, as <see cref="JsonLoadFromFile"/> takes them.</summary>
    public const string RecipesFile = "Teahouse/recipes";
    public const string CustomersFile = "Teahouse/customers";
    public const string FurnitureFile = "Teahouse/furniture";
    public const string LevelsFile = "Teahouse/levels";
    /// <summary>
    /// Unlike the other four, whose root is a list of rows, this file holds a single object.
    /// </summary>
    public const string HouseFile = "Teahouse/teahouse";

    /// <summary>
    /// Private so that From is the way in: it stores the lists as given and checks nothing itself.
    /// </summary>
    private TeahouseTables(IReadOnlyList<RecipeRow> recipes, IReadOnlyList<CustomerKindRow> customers, IReadOnlyList<FurnitureRow> furniture, IReadOnlyList<LevelRow> levels, HouseRules house)
    {
        Recipes = recipes;
        Customers = customers;
        Furniture = furniture;
        Levels = levels;
        House = house;
    }

    public IReadOnlyList<RecipeRow> Recipes { get; }

    public IReadOnlyList<CustomerKindRow> Customers { get; }

    public IReadOnlyList<FurnitureRow> Furniture { get; }

    /// <summary>The levels in rising order of fame.</summary>
    public IReadOnlyList<LevelRow> Levels { get; }

    public HouseRules House { get; }

    /// <summary>Reads the tables from the main package through <see cref="JsonLoadFromFile"/>.</summary>
    public static TeahouseTables Load() => From(
        JsonLoadFromFile.GetJsonData(RecipesFile), JsonLoadFromFile.GetJsonData(CustomersFile), JsonLoadFromFile.GetJsonData(FurnitureFile),
        JsonLoadFromFile.GetJsonData(LevelsFile), JsonLoadFromFile.GetJsonData(HouseFile));

    /// <summary>Reads the tables from their parsed files.</summary>
    /// <exception cref="InvalidDataException">A table is broken or two tables disagree (a layout naming unknown furniture).</exception>
    public static TeahouseTables From(JsonNode? recipes, JsonNode? customers, JsonNode? furniture, JsonNode? levels, JsonNode? house)
    {
        // Comes before ReadHouse, which needs these rows to recognise the pieces named in the
        // starting layout.
        var furnitureRows = ReadFurniture(furniture);
        var levelRows = ReadLevels(levels);
        var houseRules = ReadHouse(house, furnitureRows);
        return new TeahouseTables(ReadRecipes(recipes), ReadCustomers(customers), furnitureRows, levelRows, houseRules);
    }

    /// <summary>
    /// Throws on an unknown id instead of returning null. Ids are compared exactly and are unique
    /// in the table, so the first match is the only one.
    /// </summary>
    public RecipeRow Recipe(string id) => Recipes.FirstOrDefault(r => r.Id == id) ?? throw new KeyNotFoundException($"The recipes table has no dish \"{id}\".");

    /// <summary>
    /// Same contract as Recipe: an id missing from the table throws.
    /// </summary>
    public FurnitureRow FurniturePiece(string id) => Furniture.FirstOrDefault(f => f.Id == id) ?? throw new KeyNotFoundException($"The furniture table has no piece \"{id}\".");

    /// <summary>The highest level that <paramref name="fame"/> reaches (the first level at least).</summary>
    public LevelRow LevelFor(int fame) => Levels.LastOrDefault(l => l.Fame <= fame) ?? Levels[0];

    /// <summary>
    /// Each dish must state "shopPrice", even when it is 0; the record's default does not stand in
    /// for a missing member. ToList makes the lazy rows run here, so a bad row fails before the
    /// checks on the whole table.
    /// </summary>
    private static List<RecipeRow> ReadRecipes(JsonNode? node)
    {
        var t = new TableReader(RecipesFile);
        var rows = t.Rows(node).Select(r => new RecipeRow(t.Text(r.Row, "id", r.Index), t.Text(r.Row, "nameKey", r.Index), t.Whole(r.Row, "price", r.Index),
            t.Positive(r.Row, "cookSeconds", r.Index), t.Whole(r.Row, "unlockLevel", r.Index), t.NotNegativeWhole(r.Row, "shopPrice", r.Index))).ToList();
        // The count test matters because All is true for an empty list: without it, an empty table
        // would be reported as having only sold dishes instead of having no rows.
        if (rows.Count > 0 && rows.All(r => r.IsSold))
            throw t.Fault("has only dishes sold in the shop (\"shopPrice\" above 0): a new teahouse would have nothing to cook");
        return NotEmpty(t, Unique(t, rows, r => r.Id));
    }

    /// <summary>
    /// Patience, walking speed and weight must be above 0. Eating time may be 0, and fame may be
    /// any whole number, negative included.
    /// </summary>
    private static List<CustomerKindRow> ReadCustomers(JsonNode? node)
    {
        var t = new TableReader(CustomersFile);
        var rows = t.Rows(node).Select(r => new CustomerKindRow(t.Text(r.Row, "id", r.Index), t.Text(r.Row, "nameKey", r.Index),
            t.Positive(r.Row, "patienceSeconds", r.Index), t.Positive(r.Row, "walkCellsPerSecond", r.Index), t.NotNegative(r.Row, "eatSeconds", r.Index),
            t.Whole(r.Row, "fame", r.Index), t.Positive(r.Row, "weight", r.Index))).ToList();
        return NotEmpty(t, Unique(t, rows, r => r.Id));
    }

    /// <summary>
    /// An empty list is accepted here, unlike in the other row tables; a starting layout that names
    /// any piece then fails in ReadHouse.
    /// </summary>
    private static List<FurnitureRow> ReadFurniture(JsonNode? node)
    {
        var t = new TableReader(FurnitureFile);
        var rows = t.Rows(node).Select(r => ReadPiece(t, r.Row, r.Index)).ToList();
        return Unique(t, rows, r => r.Id);
    }

    /// <summary>
    /// Reads one piece in two steps: the members common to all pieces first, then, once "shop" is
    /// known, those of a sold piece. For a piece with "shop" set to "none" the second group is not
    /// even looked at, so it may be absent from the file, and the record's defaults stay: level 1,
    /// fame 0, limit 0 and no picture.
    /// </summary>
    private static FurnitureRow ReadPiece(TableReader t, JsonObject row, int index)
    {
        var piece = new FurnitureRow(t.Text(row, "id", index), t.Text(row, "nameKey", index), t.Text(row, "kind", index),
            (int)t.Positive(row, "width", index), (int)t.Positive(row, "height", index),
            t.List(row, "seats", index).Select(s => t.Point(s, "seats", index)).ToList(),
            t.Whole(row, "price", index), t.Text(row, "prefab", index))
        {
            Shelf = t.OneOf(row, "shop", index, FurnitureRow.FurnitureShelf, FurnitureRow.DecorationShelf, FurnitureRow.NotSold),
        };
        // Only what the shop sells has a level, fame, limit and picture.
        return !piece.IsSold ? piece : piece with
        {
            UnlockLevel = (int)t.Positive(row, "unlockLevel", index),
            Fame = t.NotNegativeWhole(row, "fame", index),
            Limit = (int)t.Positive(row, "limit", index),
            Picture = t.Text(row, "picture", index),
        };
    }

    /// <summary>
    /// Sorts by fame, so the order in the file does not matter. LevelFor depends on this order and
    /// on the list having at least one row. With levels at fame 0, 50 and 120, a fame of 60 finds
    /// the second, and exactly 120 finds the third.
    /// </summary>
    private static List<LevelRow> ReadLevels(JsonNode? node)
    {
        var t = new TableReader(LevelsFile);
        var rows = t.Rows(node).Select(r => new LevelRow(t.Whole(r.Row, "level", r.Index), t.Whole(r.Row, "fame", r.Index), t.Positive(r.Row, "arrivalSeconds", r.Index)))
            .OrderBy(l => l.Fame).ToList();
        // Uniqueness goes by level number, turned into text only because Unique compares string
        // keys.
        return NotEmpty(t, Unique(t, rows, r => r.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Needs the finished furniture rows. Walls, layout and entrances are read and checked first,
    /// then the single values while the rules are built, so the first broken member in that order
    /// is the one reported.
    /// </summary>
    private static HouseRules ReadHouse(JsonNode? node, IReadOnlyList<FurnitureRow> furniture)
    {
        var t = new TableReader(HouseFile);
        var o = t.Object(node);
        var walls = t.List(o, "walls").Select(w => t.Rectangle(w, "walls")).ToList();
        // List runs before Rows so that a missing or mistyped "startFurniture" is reported by its
        // own name; Rows alone would name just the table.
        var start = t.Rows(t.List(o, "startFurniture")).Select(r =>
        {
            var id = t.Text(r.Row, "furniture", r.Index);
            // Catches a misspelt piece while loading, rather than later when FurniturePiece is
            // asked for it.
            if (furniture.All(f => f.Id != id))
                throw t.Fault($"\"startFurniture\" row {r.Index} names the piece \"{id}\", which the furniture table does not have");
            return new PlacedFurniture { Furniture = id, Col = t.Whole(r.Row, "col", r.Index), Row = t.Whole(r.Row, "row", r.Index) };
        }).ToList();
        var entrances = t.List(o, "entrances").Select(e => t.Point(e, "entrances")).ToList();
        // An empty list passes List and Point, so it needs its own check. Walls and the starting
        // layout may be empty.
        if (entrances.Count == 0)
            throw t.Fault("\"entrances\" is empty: guests need a street cell to come from");
        return new HouseRules
        {
            Cols = (int)t.Positive(o, "cols"),
            Rows = (int)t.Positive(o, "rows"),
            Door = t.Point(o["door"], "door"),
            Entrances = entrances,
            Walls = walls,
            StartCoins = t.Whole(o, "startCoins"),
            FirstArrivalSeconds = t.NotNegative(o, "firstArrivalSeconds"),
            MinArrivalSeconds = t.Positive(o, "minArrivalSeconds"),
            FamePace = t.NotNegative(o, "famePace"),
            UnhappyFame = t.Whole(o, "unhappyFame"),
            LeafletSeconds = t.Positive(o, "leafletSeconds"),
            LeafletPace = t.Positive(o, "leafletPace"),
            LeafletCost = t.Whole(o, "leafletCost"),
            StartFurniture = start,
        };
    }

    /// <summary>
    /// Returns the same list when all keys differ, so calls can be chained. Otherwise the fault
    /// names the first repeated key in list order: for a, b, b, a that is a.
    /// </summary>
    private static List<T> Unique<T>(TableReader t, List<T> rows, Func<T, string> key)
    {
        var twice = rows.GroupBy(key).FirstOrDefault(g => g.Count() > 1);
        return twice is null ? rows : throw t.Fault($"has \"{twice.Key}\" twice");
    }

    /// <summary>
    /// Wrapped around Unique, which lets an empty list through, so a table without rows is reported
    /// here.
    /// </summary>
    private static List<T> NotEmpty<T>(TableReader t, List<T> rows) => rows.Count > 0 ? rows : throw t.Fault("has no rows");
}
