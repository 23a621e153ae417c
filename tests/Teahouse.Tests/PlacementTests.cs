/*
 * Buys furniture and dishes for seeded houses and checks what the purchase does to seats, routes,
 * fame, level and the shop's cards. PlaceFurniture is the centre: given a cell it tries that one,
 * without a cell it looks for a spot itself, and it returns the placed piece or null when refused.
 * Tests that expect a refusal therefore look for null, and some check that the state kept its
 * furniture. Fame set through HouseRun's adjust needs a call to UpdateLevel where the test reads
 * the level or the shop. The last two tests break table rows and read the loading error.
 */
using System.Text.Json.Nodes;
using HotUpdateScripts.Meta.Shop;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using Lantern.Tests;

namespace Teahouse.Tests;

/// <summary>Furniture bought in the shop: where it may stand, the seats it adds, the routes it changes, the fame it brings; and the dishes bought.</summary>
public sealed class PlacementTests : EngineTest
{
    /// <summary>
    /// The unedited tables; the broken rows further down are made in copies that fail to load.
    /// </summary>
    private readonly TeahouseTables _tables = ContentTables.Load();

    [Fact]
    public void A_table_placed_across_a_walking_guests_way_sends_them_around_it_and_its_new_seats_take_guests()
    {
        // One table at the back: guests walk up the open room to it.
        var run = new HouseRun(_tables, seed: 5, adjust: s =>
        {
            s.Furniture.RemoveAll(f => f.Furniture is "table" or "plant");
            s.Furniture.Add(new HotUpdateScripts.Teahouse.State.PlacedFurniture { Furniture = "table", Col = 6, Row = 3 });
        });
        // More than five cells still to walk leave enough of the route to find a place for a table
        // in front of the guest.
        run.Until(() => run.House.Customers.Any(c => c.Phase == CustomerPhase.Arriving && c.RouteAhead.Count() > 5), "a guest walks in");
        var guest = run.House.Customers.First(c => c.Phase == CustomerPhase.Arriving && c.RouteAhead.Count() > 5);
        // The first cell of the guest's way ahead where a table fits.
        var table = _tables.FurniturePiece("table");
        // Counted before the next statement, which already changes the house.
        var seats = run.House.Seats.Count;
        // The search itself places the table: First tries PlaceFurniture cell by cell and stops at
        // the first that is accepted, so exactly one table is added. Skipping a cell keeps the
        // table off the guest's very next step, and rows below the door's number lie inside the
        // house.
        var spot = guest.RouteAhead.Skip(1).Where(c => c.Row < _tables.House.Door.Row).First(c => run.House.PlaceFurniture("table", c) is not null);

        Assert.Equal(seats + 2, run.House.Seats.Count);
        Assert.False(run.House.Grid.IsWalkable(spot));
        // No frame has passed since the table was placed, so the route must have been replaced
        // during the placing itself.
        Assert.DoesNotContain(spot, guest.RouteAhead);
        Assert.All(guest.RouteAhead, c => Assert.True(run.House.Grid.IsWalkable(c), $"the new route crosses the blocked cell {c}"));
        var seat = guest.Seat!;
        // Checked after each frame, because a guest who cut through the table and came out again
        // would look fine at the end.
        while (guest.Phase == CustomerPhase.Arriving)
        {
            run.Step();
            Assert.NotEqual(spot, guest.Cell);
        }
        Assert.Equal(CustomerPhase.Waiting, guest.Phase);
        Assert.Same(seat, guest.Seat);
        // A bought piece goes to the end of the list, so the last entry is the new table.
        var placed = run.State.Furniture[^1];
        Assert.Equal(("table", spot.Col, spot.Row), (placed.Furniture, placed.Col, placed.Row));
        // Seats in the furniture table are offsets from the piece: a table at (4, 5) with an
        // offset of (1, 0) has a seat at (5, 5).
        Assert.All(table.Seats, o => Assert.Contains(run.House.Seats, s => s.Table == placed && s.Cell == spot + o));
        // Guests choose among several seats, so this wait gets 600 seconds of play instead of the
        // usual 120.
        run.Until(() => run.House.Seats.Any(s => s.Table == placed && s.Occupant is { Phase: CustomerPhase.Waiting }), "a guest sits at the new table", 600);
    }

    [Fact]
    public void Furniture_is_refused_on_walls_seats_guests_outside_the_house_and_where_it_would_cut_seats_off()
    {
        var run = new HouseRun(_tables);
        // Someone has to be seated first, or the row for a seated guest would have no cell to try.
        run.Until(() => run.House.Customers.Any(c => c.Phase == CustomerPhase.Waiting), "a guest sits down");
        var sitting = run.House.Customers.First(c => c.Phase == CustomerPhase.Waiting);
        var door = _tables.House.Door;
        var before = run.State.Furniture.Count;
        // Each row has its own reason for refusal, named in the last member for the failure
        // message. The cell inside the door is walkable floor, refused because a plant there would
        // shut off the seats. The table at (0, 5) is on the grid itself, but its left chair would
        // be at column -1.
        foreach (var (piece, at, why) in new[]
                 {
                     ("plant", new GridPoint(3, 0), "the back wall"),
                     ("plant", new GridPoint(0, 1), "the counter"),
                     ("plant", sitting.Cell, "a seated guest"),
                     ("plant", run.House.Seats.First(s => s.Occupant is null).Cell, "a free seat"),
                     ("plant", door + new GridPoint(0, 2), "the street"),
                     ("plant", door + new GridPoint(0, -1), "the only way in"),
                     ("table", new GridPoint(0, 5), "a chair off the grid"),
                     ("table", new GridPoint(-1, 5), "outside the grid"),
                 })
        {
            Assert.True(run.House.PlaceFurniture(piece, at) is null, $"{piece} placed on {why} at {at}");
        }
        Assert.Equal(before, run.State.Furniture.Count);
    }

    [Fact]
    public void Tables_bought_one_after_another_fill_free_spots_until_none_is_left_and_every_seat_stays_reachable()
    {
        var run = new HouseRun(_tables);
        var street = _tables.House.Entrances[0];
        var placed = 0;
        // FreeSpot only looks and PlaceFurniture without a cell then buys, so both must settle on
        // the same spot; the shop relies on the first to tell whether the second will succeed.
        while (run.House.FreeSpot("table") is { } spot)
        {
            Assert.NotNull(run.House.PlaceFurniture("table"));
            Assert.Equal(spot, new GridPoint(run.State.Furniture[^1].Col, run.State.Furniture[^1].Row));
            // Route gives null when there is no way, so this walks from the street to each seat
            // again after each purchase, old seats included.
            Assert.All(run.House.Seats, s => Assert.NotNull(run.House.Grid.Route(street, s.Cell)));
            Assert.NotNull(run.House.Grid.Route(street, _tables.House.Door));
            // Ends the loop with a failure if placing a table never used up any room.
            Assert.True(++placed < 40, "the house never filled up");
        }
        Assert.True(placed >= 2, $"only {placed} tables found room in the house");
        // With no free spot left the purchase returns null instead of throwing.
        Assert.Null(run.House.PlaceFurniture("table"));
        // The full house still runs: guests come, sit and are served.
        run.Until(() => run.House.Customers.Any(c => c.Phase == CustomerPhase.Waiting), "a guest sits down in the full house");
    }

    /// <summary>
    /// Both orders are tried, because the tables placed first decide which spots the second kind
    /// can still get.
    /// </summary>
    [Theory]
    [InlineData("table", "table_four")]
    [InlineData("table_four", "table")]
    public void Tables_bought_until_none_fits_never_put_two_chairs_side_by_side_where_hearts_would_cover_orders(string first, string then)
    {
        var run = new HouseRun(_tables);
        var bought = 0;
        foreach (var piece in new[] { first, then })
        {
            // The count runs on across both kinds, so 40 is a limit for the two together and keeps
            // the loop finite.
            while (bought < 40 && run.House.PlaceFurniture(piece) is not null)
                bought++;
        }
        var cells = run.House.Seats.Select(s => s.Cell).ToHashSet();
        Assert.True(bought >= 3, $"only {bought} tables found room");
        // Looking to the right is enough: for chairs at (4, 3) and (5, 3) the pair is found from
        // the left one.
        Assert.All(cells, c => Assert.False(cells.Contains(c + new GridPoint(1, 0)), $"the chairs at {c} and its right are side by side"));
    }

    [Fact]
    public void The_shop_never_sells_more_of_a_piece_than_a_new_house_finds_room_for()
    {
        foreach (var piece in _tables.Furniture.Where(f => f.IsSold))
        {
            // A new house for each piece, so that one kind cannot take the room another needs.
            var run = new HouseRun(_tables);
            // Pieces the house starts with count towards the limit, so only the difference is
            // bought here.
            while (run.State.Furniture.Count(f => f.Furniture == piece.Id) < piece.Limit)
            {
                var standing = run.State.Furniture.Count(f => f.Furniture == piece.Id);
                Assert.True(run.House.PlaceFurniture(piece.Id) is not null, $"the shop sells up to {piece.Limit} of {piece.Id}, the house found room for {standing}");
            }
        }
    }

    [Fact]
    public void The_big_tables_card_shows_full_once_small_tables_took_the_only_spot_it_fits_and_lights_no_dot()
    {
        var run = new HouseRun(_tables, adjust: s => s.Fame = 250);
        // Setting the fame directly does not go through the level-up path, so the level is brought
        // in line by hand; with 100,000 coins as well, neither level nor price can be what holds
        // the card back.
        run.State.UpdateLevel(_tables);
        run.State.Coins = 100_000;
        var catalog = new ShopCatalog(_tables);
        var big = catalog.Item(ShopTab.Furniture, "table_four");
        var small = catalog.Item(ShopTab.Furniture, "table");
        Assert.Equal(ShopItemState.Buy, ShopCatalog.StateOf(big, run.State, run.House.HasRoomFor));

        // A single small table is enough to take the last spot for the big one, as the next
        // assertion shows.
        Assert.NotNull(run.House.PlaceFurniture("table"));

        Assert.Null(run.House.FreeSpot("table_four"));
        Assert.Equal(ShopItemState.Full, ShopCatalog.StateOf(big, run.State, run.House.HasRoomFor));
        // Even with nothing marked as seen, a card without room has nothing new to show.
        Assert.Empty(ShopCatalog.Unseen(big, run.State, _ => false, run.House.HasRoomFor));
        // The small table's key counts as seen here, so a lit tab could only come from another
        // card, such as the full one.
        Assert.False(catalog.IsLit(ShopTab.Furniture, run.State, k => k == small.AffordableKey, run.House.HasRoomFor));
        Assert.Equal(ShopItemState.Buy, ShopCatalog.StateOf(small, run.State, run.House.HasRoomFor));
    }

    [Fact]
    public void A_big_table_brings_a_chair_on_each_side_and_its_guests_face_it()
    {
        var run = new HouseRun(_tables);
        var seats = run.House.Seats.Count;
        var placed = run.House.PlaceFurniture("table_four");

        Assert.NotNull(placed);
        Assert.Equal(seats + 4, run.House.Seats.Count);
        // Keys are offsets from the table, so the comparison holds wherever the house put it. Rows
        // grow downwards: the chair at (0, -1) is above the table and faces down.
        var facing = run.House.Seats.Where(s => s.Table == placed).ToDictionary(s => new GridPoint(s.Cell.Col - placed.Col, s.Cell.Row - placed.Row), s => s.FacingTable);
        Assert.Equal(new Dictionary<GridPoint, Facing>
        {
            [new(-1, 0)] = Facing.Right, [new(1, 0)] = Facing.Left, [new(0, -1)] = Facing.Down, [new(0, 1)] = Facing.Up,
        }, facing);
    }

    [Fact]
    public void A_decoration_raises_fame_and_can_raise_the_level()
    {
        // Fame 18 is still level 1, and the plant's own fame carries it over the border to level
        // 2.
        var run = new HouseRun(_tables, adjust: s => s.Fame = 18);
        var levels = new List<int>();
        run.House.LevelUp += levels.Add;
        var plant = run.House.PlaceFurniture("plant");

        Assert.NotNull(plant);
        Assert.Equal(18 + _tables.FurniturePiece("plant").Fame, run.State.Fame);
        // The list holds each level reported, so a missing or repeated event fails as well as a
        // wrong number.
        Assert.Equal([2], levels);
        // No cell was given, so this checks the spot the house picks for a decoration: the first
        // or the last column.
        Assert.True(plant.Col == 0 || plant.Col == _tables.House.Cols - 1, $"the plant stands at {plant}, not along a side wall");
    }

    [Fact]
    public void A_dish_sold_in_the_shop_waits_for_its_purchase_and_once_bought_guests_order_it()
    {
        var run = new HouseRun(_tables, seed: 11, adjust: s => s.Fame = 250);
        run.State.UpdateLevel(_tables);
        Assert.Equal(3, run.State.Level);
        // Level 3 alone does not put noodles on the menu; that takes the purchase.
        Assert.Equal(["tea", "dumpling"], run.State.UnlockedRecipes);
        var changes = 0;
        // Subscribed after the level update, so only the two calls below are counted.
        run.State.Changed += () => changes++;

        Assert.True(run.State.UnlockRecipe("noodles"));
        // The second purchase returns false and raises no change, which is why the count stays at
        // 1.
        Assert.False(run.State.UnlockRecipe("noodles"));
        Assert.Equal(1, changes);
        run.Until(() => run.House.Customers.Any(c => c.Order.Id == "noodles"), "a guest orders noodles", 300);
    }

    /// <summary>
    /// A null value means the member is removed; any other value replaces it, as a number or as a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("shop", "\"shop\" is not one of \"furniture\", \"decoration\", \"none\": \"garden\"", "garden")]
    [InlineData("limit", "has no \"limit\"", null)]
    [InlineData("picture", "has no \"picture\"", null)]
    [InlineData("fame", "\"fame\" is not a whole number of 0 or more: -2", -2)]
    public void A_broken_shop_row_of_the_furniture_table_is_reported_with_its_file_row_and_member(string member, string message, object? value)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentTables.Load((name, json) =>
        {
            if (name != TeahouseTables.FurnitureFile)
                return;
            var row = json.AsArray().Single(r => (string?)r!["id"] == "plant")!.AsObject();
            if (value is null)
                row.Remove(member);
            else
                row[member] = value is int whole ? JsonValue.Create(whole) : JsonValue.Create((string)value);
        }));
        // The whole message is compared. Row 4 comes from where the plant stands in the file, so
        // moving rows there changes the expected text.
        Assert.Equal($"Teahouse table \"{TeahouseTables.FurnitureFile}\" row 4: {message}.", e.Message);
    }

    [Fact]
    public void A_recipes_table_whose_dishes_are_all_sold_is_refused_a_new_teahouse_would_have_nothing_to_cook()
    {
        var e = Assert.Throws<InvalidDataException>(() => ContentTables.Load((name, json) =>
        {
            if (name == TeahouseTables.RecipesFile)
            {
                // A price on each dish leaves none that is free, and a new house starts with free
                // dishes only.
                foreach (var row in json.AsArray())
                    row!["shopPrice"] = 10;
            }
        }));
        Assert.Contains(TeahouseTables.RecipesFile, e.Message, StringComparison.Ordinal);
        Assert.Contains("nothing to cook", e.Message, StringComparison.Ordinal);
    }
}
