/*
 * Checks that a saved state is made to fit the current tables before the rules open on it.
 * SavedHouse.Fit changes the state in place and returns one line for each thing it left out, so
 * the tests compare the state before and after and read those lines. Plays then builds a house on
 * the fitted state and runs it until a guest can be served.
 */
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using HotUpdateScripts.Teahouse.State;
using Lantern;
using Lantern.Tests;

namespace Teahouse.Tests;

/// <summary>A save written before a content update: what the tables no longer have is left out, the rest opens and plays.</summary>
public sealed class SavedHouseTests : EngineTest
{
    private readonly TeahouseTables _tables = ContentTables.Load();

    /// <summary>
    /// One stray entry per row, placed among otherwise good data; the last text needs to be only a
    /// part of the line returned.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Strays => new()
    {
        // kind, id, col, row, what the line left out says
        { "piece", "swing", 3, 5, "\"swing\" at (3, 5), which the furniture table does not have" },
        { "piece", "table", 12, 4, "\"table\" at (12, 4), whose cells are off the floor" },
        { "piece", "plant", 0, 0, "\"plant\" at (0, 0), whose cells are off the floor, on a wall" },
        { "piece", "plant", 2, 4, "\"plant\" at (2, 4), whose cells are off the floor, on a wall or on another piece" },
        { "piece", "table", -1, 3, "\"table\" at (-1, 3), whose cells" },
        { "dish", "jiaozi", 0, 0, "the dish \"jiaozi\" on the menu, which the recipes table does not have" },
    };

    [Fact]
    public void A_teahouse_saved_with_the_shipped_tables_is_kept_as_it_is()
    {
        var state = TeahouseState.New(_tables);
        // Copied to new lists first, because Fit works on the state's own lists and a mere
        // reference would match itself.
        var (furniture, menu) = (state.Furniture.Select(f => f.ToString()).ToList(), state.UnlockedRecipes.ToList());

        Assert.Empty(SavedHouse.Fit(_tables, state));
        Assert.Equal(furniture, state.Furniture.Select(f => f.ToString()));
        Assert.Equal(menu, state.UnlockedRecipes);
    }

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_piece_or_dish_the_tables_no_longer_fit_is_left_out_once_and_the_house_opens_and_plays_on_the_rest(string kind, string id, int col, int row, string said)
    {
        var state = TeahouseState.New(_tables);
        state.Coins = 345;
        state.Fame = 40;
        // The level is taken from the fame, so the saved numbers agree and Fit has no cause to
        // touch them.
        state.Level = _tables.LevelFor(40).Level;
        var kept = state.Furniture.Select(f => f.ToString()).ToList();
        if (kind == "piece")
            state.Furniture.Add(new PlacedFurniture { Furniture = id, Col = col, Row = row });
        else
            state.UnlockedRecipes.Insert(0, id);

        var leftOut = SavedHouse.Fit(_tables, state);

        // Single also fails when two lines come back, so one stray is reported once.
        Assert.Contains(said, Assert.Single(leftOut), StringComparison.Ordinal);
        Assert.Equal(kept, state.Furniture.Select(f => f.ToString()));
        Assert.DoesNotContain(id, state.UnlockedRecipes);
        Assert.Equal((345, 40, _tables.LevelFor(40).Level), (state.Coins, state.Fame, state.Level));
        // A second pass finds nothing, which shows the stray was really removed and not only
        // reported.
        Assert.Empty(SavedHouse.Fit(_tables, state));
        Plays(state);
    }

    [Fact]
    public void A_menu_of_only_removed_dishes_gets_the_free_dishes_of_its_level_back()
    {
        var state = TeahouseState.New(_tables);
        state.UnlockedRecipes = ["jiaozi", "zongzi"];

        // Both dishes are unknown, so two lines come back and the menu would be empty without the
        // refill.
        Assert.Equal(2, SavedHouse.Fit(_tables, state).Count);

        Assert.Equal(TeahouseState.New(_tables).UnlockedRecipes, state.UnlockedRecipes);
        Plays(state);
    }

    // The rules open on the fitted teahouse, and a guest comes in, orders and is served.
    private void Plays(TeahouseState state)
    {
        // Built by hand because HouseRun makes a new state of its own and could not open the
        // fitted one.
        var kitchen = new SceneObject("Kitchen").AddComponent<FacilityRoutineHelper>();
        var house = new HotUpdateScripts.Teahouse.Rules.Teahouse(_tables, state, 7, kitchen, null);
        // At most 3,600 frames, one minute of play; if nobody sits by then, First below throws and
        // the test fails.
        for (var i = 0; i < 60 * 60 && !house.Customers.Any(c => c.Phase == CustomerPhase.Waiting); i++)
        {
            house.Tick(HouseRun.Frame);
            Engine.Step(HouseRun.Frame);
        }
        var guest = house.Customers.First(c => c.Phase == CustomerPhase.Waiting);
        Assert.Contains(guest.Order.Id, state.UnlockedRecipes);
        // No stove has been tapped yet, so the first is idle and the waiting order starts it.
        Assert.Equal(StoveTap.StartedCooking, house.TapStove(house.Stoves[0]));
    }
}
