/*
 * Judges what the scripted session recorded: the problems it met, the tour steps in order, and a
 * picture with a pixel check for each stage.
 */
using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>A new player's first session played with the real pointer in the real window (<see cref="NewPlayerShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class NewPlayerWindowTests(WindowSession session)
{
    [Fact]
    public void A_new_player_logs_in_is_toured_through_serving_the_first_guest_buys_and_switches_to_english_and_each_step_is_drawn()
    {
        var newPlayer = session.NewPlayer;

        // Runs before the assertions, so a session that broke off midway still leaves the pictures
        // it took.
        foreach (var (name, (file, _)) in newPlayer.Shots)
            KeepForViewing(file, name, "new-player-shots");
        Assert.True(newPlayer.Problems.Count == 0, string.Join('\n', newPlayer.Problems));
        Assert.Equal(["welcome", "leaflets", "guest", "stove", "serve", "shop", "shopClose", "daily", "claim", "close", "settings", "festival", "bye"], newPlayer.Steps);
        // The 13 tour steps and four later shots make 17 keys. "Served" must be among them, as the
        // tour's checks read that picture for their undimmed comparison.
        Assert.Equal([.. newPlayer.Steps.Select(s => "Tutorial-" + s), "Served", "BuyQuestion", "Bought", "SettingsEnglish"], newPlayer.Shots.Keys);
        foreach (var (name, (file, check)) in newPlayer.Shots)
        {
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            var fault = check(shot);
            Assert.True(fault is null, $"{name}: {fault} ({newPlayer.Log})");
        }
    }
}
