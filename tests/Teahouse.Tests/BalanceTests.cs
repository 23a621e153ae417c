/*
 * Plays seeded houses through HouseRun and compares what happens with the numbers in the data
 * tables. A test that needs other numbers loads its own copy through ContentTables.Load, whose
 * callback edits the parsed JSON before the tables are built. Time passes only through HouseRun's
 * Step and Until, at 60 frames a second, so seconds in a table become frame counts here. The last
 * two tests move furniture while guests walk or sit, and check their routes, their seats and the
 * moves that are refused.
 */
using System.Text.Json.Nodes;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using Lantern.Animation;
using Lantern.Tests;

namespace Teahouse.Tests;

/// <summary>What the data tables decide: cooking times, prices, the pace of guests, leaflets; and routes when furniture moves.</summary>
public sealed class BalanceTests : EngineTest
{
    /// <summary>
    /// The unedited tables, which also give the expected values; tests that change a number load a
    /// separate copy.
    /// </summary>
    private readonly TeahouseTables _tables = ContentTables.Load();

    [Theory]
    [InlineData("tea", 1.0)]
    [InlineData("dumpling", 1.0)]
    [InlineData("tangyuan", 1.0)]
    [InlineData("noodles", 0.5)]
    [InlineData("mooncake", 2.0)]
    public void A_stove_cooks_each_dish_for_its_time_in_the_recipes_table(string recipe, double scale)
    {
        // The callback runs once for each table file, so it has to leave the other files alone.
        var tables = ContentTables.Load((name, json) =>
        {
            if (name != TeahouseTables.RecipesFile)
                return;
            foreach (var row in json.AsArray())
            {
                // Only the chosen dish is on the menu, from the first level without buying it, at its time scaled.
                row!["unlockLevel"] = (string?)row["id"] == recipe ? 1 : 99;
                row["shopPrice"] = 0;
                row["cookSeconds"] = (double)row["cookSeconds"]! * scale;
            }
        });
        var seconds = tables.Recipe(recipe).CookSeconds;
        Assert.Equal(_tables.Recipe(recipe).CookSeconds * scale, seconds, 4);
        // An ease-in curve: half the time gives less than half the progress, and the end is still exactly 1.
        var run = new HouseRun(tables, curve: AnimationCurve.EaseInOut(0, 0, 1, 1));
        run.Until(() => run.House.Customers.FirstOrDefault()?.Phase == CustomerPhase.Waiting, "the first guest sits down");
        var stove = run.IdleStove;
        // The tap names no dish: the stove takes it from the waiting guest's order, which can only
        // be the one dish on the menu.
        run.House.TapStove(stove);
        Assert.Equal(recipe, stove.Recipe!.Id);
        var frames = 0;
        var progress = new List<float>();
        while (!stove.IsReady)
        {
            run.Step();
            frames++;
            progress.Add(stove.Progress);
        }
        // One frame of slack on each side allows for the rounding when many steps of 1/60 s are
        // added up: 2 seconds may take 119 to 121 frames.
        Assert.InRange(frames, seconds * 60 - 1, seconds * 60 + 1);
        // Plain linear progress would stand at about 0.25 here, so a lower value shows that the
        // curve passed to the house is in use.
        Assert.True(progress[progress.Count / 4] < 0.25f, $"a quarter of the way the curve gives {progress[progress.Count / 4]}");
        // Equal to its own sorted copy means the progress never falls from one frame to the next.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1, progress[^1]);
    }

    [Fact]
    public void The_price_a_guest_pays_is_the_recipes_tables()
    {
        // Two different prices, so that a price fixed in the rules could not pass both rounds.
        foreach (var price in new[] { 6, 40 })
        {
            var tables = ContentTables.Load((name, json) =>
            {
                if (name == TeahouseTables.RecipesFile)
                    ContentTables.SetInRow(json, "tea", "price", price);
            });
            var run = new HouseRun(tables, seed: 3);
            run.Until(() => run.House.Customers.Any(c => c.Phase == CustomerPhase.Waiting && c.Order.Id == "tea"), "a guest orders tea");
            var guest = run.House.Customers.First(c => c.Phase == CustomerPhase.Waiting && c.Order.Id == "tea");
            // Serve only that guest: their dish is the oldest order if everyone before them is served first.
            while (guest.Phase == CustomerPhase.Waiting)
            {
                // A ready stove is tapped before an idle one, so finished dishes go out and free
                // their stoves before more cooking starts. With one tap a frame the loop goes on
                // until the tea drinker's own dish arrives.
                var stove = run.House.Stoves.FirstOrDefault(s => s.IsReady) ?? run.House.Stoves.FirstOrDefault(s => s.IsIdle);
                if (stove is not null)
                    run.House.TapStove(stove);
                run.Step();
            }
            Assert.Equal(CustomerPhase.Eating, guest.Phase);
            // Payment comes between eating and leaving, so the event is looked for only once the
            // guest is on the way out.
            run.Until(() => guest.Phase == CustomerPhase.Leaving, "the tea drinker pays");
            Assert.Contains($"paid {guest.Id} {price}", run.Events);
        }
    }

    /// <summary>
    /// The expected interval is a base divided by 1 + 0.004 × fame: fame 30 gives 8 / 1.12 and fame
    /// 400 gives 7 / 2.6, about 2.69. At fame 1000 the divisor would be 5 and a base of 7 would
    /// give 1.4, so the minimum of 2.5 holds instead.
    /// </summary>
    [Theory]
    [InlineData(0, 9.0)]
    [InlineData(10, 9.0 / 1.04)]
    [InlineData(30, 8.0 / 1.12)]
    [InlineData(250, 7.0 / 2.0)]
    [InlineData(400, 7.0 / 2.6)]
    [InlineData(1000, 2.5)]
    public void Guests_come_more_often_as_fame_grows_never_faster_than_the_minimum(int fame, double interval)
    {
        // The fame is set before the house is built, so the interval is right from the first frame
        // without a step.
        var run = new HouseRun(_tables, adjust: s => s.Fame = fame);
        Assert.Equal(interval, run.House.ArrivalInterval, 4);
    }

    [Fact]
    public void Over_five_minutes_a_famous_house_gets_more_passers_by_at_the_rate_its_pace_gives()
    {
        // Guests who never lose patience keep the fame where it starts; a full house still counts those who walk on.
        var tables = ContentTables.Load((name, json) =>
        {
            if (name == TeahouseTables.CustomersFile)
            {
                foreach (var row in json.AsArray())
                    row!["patienceSeconds"] = 10000;
            }
        });
        var counts = new Dictionary<int, int>();
        // Fame 0 has an interval of 9 s, so 300 s bring 33 or 34 passers-by; fame 250 has 3.5 s
        // and brings 85 or 86.
        foreach (var fame in new[] { 0, 250 })
        {
            var run = new HouseRun(tables, adjust: s => s.Fame = fame);
            var interval = run.House.ArrivalInterval;
            run.Step(60 * 300);
            counts[fame] = run.House.Passersby;
            // The interval was read once at the start, so the count below means something only if
            // the fame stood still.
            Assert.Equal(fame, run.State.Fame);
            Assert.InRange(run.House.Passersby, (int)(300 / interval), (int)(300 / interval) + 1);
        }
        Assert.True(counts[250] > counts[0] * 2, $"fame 250 brought {counts[250]} guests, fame 0 {counts[0]}");
    }

    [Fact]
    public void Leaflets_bring_guests_more_often_for_their_time_and_cost_coins()
    {
        var run = new HouseRun(_tables, adjust: s => s.Coins = 15);
        var plain = run.House.ArrivalInterval;
        Assert.True(run.House.HandOutLeaflets());
        Assert.Equal(15 - _tables.House.LeafletCost, run.State.Coins);
        Assert.Equal(plain / _tables.House.LeafletPace, run.House.ArrivalInterval, 4);
        // The first leaflets cost 10 of the 15 coins; the second call is refused and leaves the
        // other 5 untouched.
        Assert.False(run.House.HandOutLeaflets());
        Assert.Equal(5, run.State.Coins);

        var during = Count(run, _tables.House.LeafletSeconds);
        // One more frame lets the timer run out even if the rounded frame times add up to slightly
        // less than the full time.
        run.Step(1);
        Assert.Equal(0, run.House.LeafletTimeLeft);
        Assert.Equal(plain, run.House.ArrivalInterval, 4);
        var after = Count(run, _tables.House.LeafletSeconds);
        Assert.True(during >= after * 2, $"{during} guests came by while leaflets worked, {after} in as long after");

        static int Count(HouseRun run, float seconds)
        {
            var before = run.House.Passersby;
            // Rounding matters: a plain cast would lose a whole frame if the product came out just
            // below a whole number.
            run.Step((int)Math.Round(seconds * 60));
            return run.House.Passersby - before;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_guest_whose_way_is_blocked_finds_another_route_or_leaves(bool doorBlocked)
    {
        var run = new HouseRun(_tables);
        run.Until(() => run.House.Customers.Count > 0, "the first guest arrives");
        // Seat and fame are noted before the way is blocked, because a guest who gives up loses
        // the seat and lowers the fame.
        var guest = run.House.Customers[0];
        var seat = guest.Seat!;
        var fame = run.State.Fame;
        var door = _tables.House.Door;
        if (doorBlocked)
        {
            // A plant put in the only doorway: no way in is left.
            Assert.True(run.House.MoveFurniture(run.State.Furniture.First(f => f.Furniture == "plant"), door.Col, door.Row));
        }
        else
        {
            // A free table put on the street cell the guest will walk through two cells from now.
            var ahead = guest.RouteAhead.Skip(2).First(c => c.Row > door.Row);
            // The table must have no guest at any of its seats, since a table in use cannot be
            // moved.
            var table = run.State.Furniture.First(f => f.Furniture == "table" && run.House.Seats.All(s => s.Table != f || s.Occupant is null));
            Assert.True(run.House.MoveFurniture(table, ahead.Col, ahead.Row));
            Assert.False(run.House.Grid.IsWalkable(ahead));
        }
        run.Until(() => guest.Phase != CustomerPhase.Arriving, "the guest sits or gives up");
        Assert.All(run.House.Customers, c => Assert.True(run.House.Grid.IsWalkable(c.Cell), $"{c} stands in a blocked cell {c.Cell}"));
        if (doorBlocked)
        {
            Assert.Equal(CustomerPhase.Leaving, guest.Phase);
            Assert.False(guest.IsHappy);
            Assert.Null(seat.Occupant);
            // Fame stops at 0: a house with less fame than the loss ends at 0, not below.
            Assert.Equal(Math.Max(0, fame - _tables.House.UnhappyFame), run.State.Fame);
            run.Until(() => guest.Phase == CustomerPhase.Gone, "the guest walks off along the street");
            Assert.Contains(guest.Cell, _tables.House.Entrances);
        }
        else
        {
            Assert.Equal(CustomerPhase.Waiting, guest.Phase);
            // Only the route changes; the guest keeps the seat taken on arrival.
            Assert.Same(seat, guest.Seat);
            Assert.Equal(seat.Cell, guest.Cell);
        }
    }

    [Fact]
    public void Furniture_cannot_be_moved_onto_a_wall_another_piece_or_a_guest_nor_while_guests_sit_at_it()
    {
        var run = new HouseRun(_tables);
        var table = run.State.Furniture.First(f => f.Furniture == "table");
        // Arguments are column, then row. These are a wall, the counter and a column outside the
        // grid.
        Assert.False(run.House.MoveFurniture(table, 0, 0));
        Assert.False(run.House.MoveFurniture(table, 0, 1));
        Assert.False(run.House.MoveFurniture(table, -1, 4));
        run.Until(() => run.House.Customers.FirstOrDefault()?.Phase == CustomerPhase.Waiting, "the first guest sits down");
        var guest = run.House.Customers[0];
        Assert.False(run.House.MoveFurniture(guest.Seat!.Table, 4, 11));
        Assert.False(run.House.MoveFurniture(run.State.Furniture.First(f => f.Furniture == "plant"), guest.Cell.Col, guest.Cell.Row));
        // Compares positions in order with the starting layout, so a refused move that still
        // shifted a piece would show up.
        Assert.Equal(_tables.House.StartFurniture.Select(f => (f.Col, f.Row)), run.State.Furniture.Select(f => (f.Col, f.Row)));
    }
}
