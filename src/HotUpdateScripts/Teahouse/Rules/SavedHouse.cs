using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.State;

namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>
/// Fits a saved teahouse to the data tables it is opened with. The tables are hot-updated content: a later
/// update may drop or rename a dish or a piece, or change the house's shape, and an old save must still open.
/// </summary>
public static class SavedHouse
{
    /// <summary>
    /// Leaves out of <paramref name="state"/> the dishes and pieces the tables do not have, and the pieces whose cells
    /// are off the floor, on a wall or on a piece kept before them; the coins, fame and level stay. One line per thing left out.
    /// </summary>
    public static IReadOnlyList<string> Fit(TeahouseTables tables, TeahouseState state)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(state);
        var leftOut = new List<string>();
        foreach (var id in state.UnlockedRecipes.Distinct().ToList())
        {
            if (id is null || !tables.Recipes.Any(r => r.Id == id))
            {
                state.UnlockedRecipes.RemoveAll(r => r == id);
                leftOut.Add($"the dish \"{id}\" on the menu, which the recipes table does not have");
            }
        }
        var house = tables.House;
        var taken = house.Walls
            .SelectMany(w => Enumerable.Range(w.At.Row, w.Height).SelectMany(r => Enumerable.Range(w.At.Col, w.Width).Select(c => new GridPoint(c, r))))
            .ToHashSet();
        var kept = new List<PlacedFurniture>();
        foreach (var placed in state.Furniture)
        {
            if (placed is null)
            {
                leftOut.Add("an empty furniture entry");
                continue;
            }
            if (tables.Furniture.FirstOrDefault(f => f.Id == placed.Furniture) is not { } piece)
            {
                leftOut.Add($"the piece \"{placed.Furniture}\" at ({placed.Col}, {placed.Row}), which the furniture table does not have");
                continue;
            }
            var cells = FloorPlan.Cells(piece, new GridPoint(placed.Col, placed.Row)).ToList();
            if (cells.Any(c => c.Col < 0 || c.Row < 0 || c.Col >= house.Cols || c.Row >= house.Rows || taken.Contains(c)))
            {
                leftOut.Add($"the piece \"{placed.Furniture}\" at ({placed.Col}, {placed.Row}), whose cells are off the floor, on a wall or on another piece");
                continue;
            }
            taken.UnionWith(cells);
            kept.Add(placed);
        }
        state.Furniture = kept;
        // A menu emptied by the update gets the free dishes of the level back: guests need something to order.
        if (state.UnlockedRecipes.Count == 0)
            state.UpdateLevel(tables);
        return leftOut;
    }
}
