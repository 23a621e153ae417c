/*
 * Steps a HouseRun frame by frame and follows guests through the phases Arriving, Waiting, Eating,
 * Leaving and Gone. The run gives access to the house, the player's state and a list of event
 * strings, and the tests compare them with each other. A test typically runs until a known point,
 * notes coins, fame or patience, then steps on and checks the difference. Times in seconds become
 * frame counts at 60 frames a second, with a frame of tolerance where a whole meal or wait is
 * counted.
 */
using System.Numerics;
using HotUpdateScripts.Teahouse.Data;
using HotUpdateScripts.Teahouse.Rules;
using Lantern.Tests;

namespace Teahouse.Tests;

/// <summary>A guest's visit, frame by frame, and what ends a visit early: patience, a blocked way, a full house.</summary>
public sealed class VisitTests : EngineTest
{
    private readonly TeahouseTables _tables = ContentTables.Load();

    [Fact]
    public void A_guest_walks_in_to_a_free_seat_orders_is_served_pays_and_walks_out_frame_by_frame()
    {
        var run = new HouseRun(_tables);
        run.Until(() => run.House.Customers.Count > 0, "the first guest arrives");
        var guest = run.House.Customers[0];
        var seat = guest.Seat!;
        Assert.Contains(guest.Cell, _tables.House.Entrances);
        Assert.Same(guest, seat.Occupant);
        // The farthest a guest may move in one frame. The distance check below adds 1e-4 for float
        // rounding.
        var step = guest.Kind.WalkCellsPerSecond * HouseRun.Frame;

        // Each frame the guest moves one frame's walk at most, only ever through walkable cells, and in through the door.
        var cells = new List<GridPoint> { guest.Cell };
        while (guest.Phase == CustomerPhase.Arriving)
        {
            var before = guest.Position;
            run.Step();
            Assert.True(Vector2.Distance(before, guest.Position) <= step + 1e-4f, $"guest jumped from {before} to {guest.Position}");
            Assert.True(run.House.Grid.IsWalkable(guest.Cell), $"guest stands in the blocked cell {guest.Cell}");
            // A cell is recorded only when it changes, so the list is the path walked, beginning
            // at the entrance cell.
            if (cells[^1] != guest.Cell)
                cells.Add(guest.Cell);
        }
        Assert.Contains(_tables.House.Door, cells);
        Assert.Equal(CustomerPhase.Waiting, guest.Phase);
        // Compared without tolerance: a guest who has started waiting stands exactly on the seat's
        // cell, not just near it.
        Assert.Equal(new Vector2(seat.Cell.Col, seat.Cell.Row), guest.Position);
        Assert.Equal(seat.FacingTable, guest.Facing);
        Assert.Contains(guest.Order.Id, run.State.UnlockedRecipes);

        var stove = run.IdleStove;
        // One stove answers three taps differently: the first starts the waiting guest's dish, one
        // during cooking gets Busy, and one after the dish is ready serves it.
        Assert.Equal(StoveTap.StartedCooking, run.House.TapStove(stove));
        Assert.Same(guest, stove.For);
        Assert.Equal(StoveTap.Busy, run.House.TapStove(stove));
        run.Until(() => stove.IsReady, "the dish is cooked");
        // A finished dish is not served by itself; the guest goes on waiting until the stove is
        // tapped again.
        Assert.Equal(CustomerPhase.Waiting, guest.Phase);
        // Noted before serving, so that the payment and the fame can be checked as differences
        // once the meal is over.
        var coins = run.State.Coins;
        var fame = run.State.Fame;

        Assert.Equal(StoveTap.Served, run.House.TapStove(stove));
        Assert.True(stove.IsIdle);
        Assert.Equal(CustomerPhase.Eating, guest.Phase);
        var eatingFrames = 0;
        while (guest.Phase == CustomerPhase.Eating)
        {
            // Checked before each step of the meal, so the payment can only come in the frame that
            // ends the eating.
            Assert.Equal(coins, run.State.Coins);
            run.Step();
            eatingFrames++;
        }
        // A meal of 4 seconds, for example, may take 239 to 241 frames, since summed float frame
        // times can cross the limit a frame early or late.
        Assert.InRange(eatingFrames, guest.Kind.EatSeconds * 60 - 1, guest.Kind.EatSeconds * 60 + 1);
        Assert.Equal(coins + guest.Order.Price, run.State.Coins);
        Assert.Equal(fame + guest.Kind.Fame, run.State.Fame);
        Assert.Equal(CustomerPhase.Leaving, guest.Phase);
        // The seat is freed as soon as the guest starts to leave, not when the guest is out of the
        // house.
        Assert.Null(seat.Occupant);
        Assert.True(guest.IsHappy);

        run.Until(() => guest.Phase == CustomerPhase.Gone, "the guest walks out");
        Assert.Contains(guest.Cell, _tables.House.Entrances);
        Assert.DoesNotContain(guest, run.House.Customers);
        var id = guest.Id;
        // The id must follow a space and either end the line or be followed by another space, so
        // guest 1 does not pick up "arrived 11". The paid and left lines have text after the id
        // and need the second condition.
        Assert.Equal(
            [$"arrived {id}", $"seated {id}", $"cooking {id}", $"ready {id}", $"served {id}", $"paid {id} {guest.Order.Price}", $"left {id} happy", $"gone {id}"],
            run.Events.Where(e => e.EndsWith($" {id}", StringComparison.Ordinal) || e.Contains($" {id} ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_guests_never_take_one_seat_and_a_full_house_turns_guests_away()
    {
        // A famous house with leaflets out fills every seat fast; nobody is served, so seats free up only by impatience.
        var run = new HouseRun(_tables, seed: 11, adjust: s => { s.Fame = 400; s.Coins = 1000; });
        run.House.HandOutLeaflets();
        // 5400 frames, or 90 seconds of play; the seat rules are checked after each of them, not
        // just at the end.
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            run.Step();
            var taken = run.House.Customers.Where(c => c.Seat is not null).ToList();
            // As many distinct seats as seated guests means none is shared. The next two checks
            // follow the link from both ends, guest to seat and seat to guest, so a seat left
            // pointing at a departed guest would fail.
            Assert.Equal(taken.Count, taken.Select(c => c.Seat).Distinct().Count());
            Assert.All(taken, c => Assert.Same(c, c.Seat!.Occupant));
            Assert.All(run.House.Seats.Where(s => s.Occupant is not null), s => Assert.Same(s, s.Occupant!.Seat));
            // Only waiting guests are compared by cell; nothing is demanded here of those still
            // walking.
            var seated = run.House.Customers.Where(c => c.Phase == CustomerPhase.Waiting).Select(c => c.Cell).ToList();
            Assert.Equal(seated.Count, seated.Distinct().Count());
        }
        Assert.True(run.House.TurnedAway > 0, "a full house should turn guests away");
        Assert.Contains(run.Events, e => e.EndsWith("unhappy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_left_waiting_leaves_unhappy_when_patience_runs_out()
    {
        // Fame starts at a known 10, so the loss can be checked at the end as 10 minus
        // UnhappyFame.
        var run = new HouseRun(_tables, adjust: s => s.Fame = 10);
        run.Until(() => run.House.Customers.FirstOrDefault()?.Phase == CustomerPhase.Waiting, "the first guest sits down");
        var guest = run.House.Customers[0];
        var coins = run.State.Coins;
        var frames = 0;
        var lastPatience = guest.PatienceLeft;
        while (guest.Phase == CustomerPhase.Waiting)
        {
            run.Step();
            frames++;
            Assert.True(guest.PatienceLeft <= lastPatience);
            lastPatience = guest.PatienceLeft;
        }
        // Counting starts right after the frame in which the guest sat down, so the whole patience
        // of the guest's kind has to pass.
        Assert.InRange(frames, guest.Kind.PatienceSeconds * 60 - 1, guest.Kind.PatienceSeconds * 60 + 1);
        // Exactly zero, so the last frame's share must not push the value below it.
        Assert.Equal(0, guest.PatienceLeft);
        Assert.False(guest.IsHappy);
        Assert.Equal(CustomerPhase.Leaving, guest.Phase);
        Assert.Equal(coins, run.State.Coins);
        Assert.Equal(10 - _tables.House.UnhappyFame, run.State.Fame);
        Assert.Contains($"left {guest.Id} unhappy", run.Events);
        Assert.DoesNotContain(run.Events, e => e.StartsWith($"paid {guest.Id} ", StringComparison.Ordinal));
    }

    [Fact]
    public void While_patience_is_held_a_seated_guest_waits_on_and_once_released_the_wait_runs_down_from_where_it_was()
    {
        var run = new HouseRun(_tables);
        run.Until(() => run.House.Customers.FirstOrDefault()?.Phase == CustomerPhase.Waiting, "the first guest sits down");
        var guest = run.House.Customers[0];
        // One second of the wait is used up first, so a hold that refilled the patience would be
        // noticed.
        run.Step(60);
        var patience = guest.Patience;

        run.House.PatienceHeld = true;
        // Twice the guest's whole patience: were the wait still running, the guest would have left
        // by now.
        run.Step((int)(guest.Kind.PatienceSeconds * 2 * 60));
        Assert.Equal((CustomerPhase.Waiting, patience), (guest.Phase, guest.Patience));
        // The hold stops the wait but not the kitchen: a dish can still be started for the same
        // guest.
        Assert.Equal(StoveTap.StartedCooking, run.House.TapStove(run.House.Stoves[0]));
        Assert.Same(guest, run.House.Stoves[0].For);

        run.House.PatienceHeld = false;
        run.Step(60);
        // 60 frames make one second, so the patience falls by 1 from the held value; none of the
        // held time is charged afterwards.
        Assert.Equal(patience - 1, guest.Patience, 0.01f);
    }

    [Fact]
    public void A_dish_whose_guest_left_goes_to_the_next_guest_who_ordered_it_or_is_cleared_away()
    {
        // Guests who wait 2 seconds give up before any dish (2.5 seconds and more) is cooked.
        var tables = ContentTables.Load((name, json) =>
        {
            // Only the customer rows are edited, so the recipes keep the cooking times that the 2
            // seconds must stay below.
            if (name == TeahouseTables.CustomersFile)
            {
                foreach (var row in json.AsArray())
                    row!["patienceSeconds"] = 2;
            }
        });
        var run = new HouseRun(tables);
        run.Until(() => run.House.Customers.FirstOrDefault()?.Phase == CustomerPhase.Waiting, "the first guest sits down");
        var guest = run.House.Customers[0];
        var stove = run.IdleStove;
        run.House.TapStove(stove);
        run.Until(() => stove.IsReady, "the dish is cooked");
        Assert.False(guest.IsHappy);
        // The guest who gave up no longer points to a stove, although the stove went on cooking to
        // the end.
        Assert.Null(guest.CookedAt);
        // Who else is waiting by now depends on the run, so the test looks for a taker itself: a
        // waiting guest with the same order and no stove cooking for them. Either outcome of the
        // tap must leave the stove idle.
        var other = run.House.Customers.FirstOrDefault(c => c.Phase == CustomerPhase.Waiting && c.Order == stove.Recipe && c.CookedAt is null);
        Assert.Equal(other is null ? StoveTap.Cleared : StoveTap.Served, run.House.TapStove(stove));
        Assert.True(stove.IsIdle);
        if (other is not null)
            Assert.Equal(CustomerPhase.Eating, other.Phase);
    }
}
