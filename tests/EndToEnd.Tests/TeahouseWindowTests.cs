/*
 * Judges two sessions that WindowSession has already played, one of three served guests and one of
 * a full house. Nothing is played here: the tests read the recorded payments, shots and faults.
 * Both gather all faults before asserting, so one failure message names each bad picture.
 */
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>A play session of the teahouse through the real window and the X server's pointer (<see cref="TeahouseShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class TeahouseWindowTests(WindowSession session)
{
    [Fact]
    public void Three_guests_are_served_by_taps_on_the_stoves_and_every_key_moment_is_drawn()
    {
        var teahouse = session.Teahouse;

        Assert.True(teahouse.Payments.Count == 3, $"{teahouse.Payments.Count} guests paid: {teahouse.Log}");
        // The names are sorted because the shots depend on the game's timing; a missing or an
        // extra one fails.
        Assert.Equal(["Cooking", "DishReady", "Eating", "GuestOrders", "Overview", "TeahouseOpen", "ThreeServed"], teahouse.Shots.Keys.Order(StringComparer.Ordinal));
        var faults = new List<string>();
        foreach (var (name, (file, fault)) in teahouse.Shots)
        {
            // Kept before the assertion, since the session deletes its folder when it is disposed.
            KeepForViewing(file, name, "teahouse-shots");
            if (fault is not null)
                faults.Add($"{name}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Fact]
    public void A_full_house_after_a_long_session_keeps_its_bubbles_apart_and_off_the_buttons_and_its_figures_inside_the_bar()
    {
        var house = session.FullHouse;

        // Checked first, because a session that stopped early would have few shots and perhaps no
        // faults.
        Assert.True(house.Shots.Count == 3, $"{house.Shots.Count} shots taken: {house.Log}");
        var faults = new List<string>();
        foreach (var (name, (file, fault)) in house.Shots)
        {
            KeepForViewing(file, name, "full-house-shots");
            if (fault is not null)
                faults.Add($"{name}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + house.Log);
    }
}
