/*
 * Judges the pictures held by session.Meta: each entry pairs an image file with a check that
 * returns null when the picture is right and otherwise words for what is wrong.
 */
using Lantern.Assets;
using static EndToEnd.Tests.WindowShots;

namespace EndToEnd.Tests;

/// <summary>The game around the play as the player sees it, drawn in a real window from the shipped game scene (<see cref="MetaShots"/>).</summary>
[Collection(WindowCollection.Name)]
public sealed class MetaWindowTests(WindowSession session)
{
    [Fact]
    public void The_hud_the_tutorial_on_a_guest_the_help_the_daily_reward_the_shop_and_the_settings_in_both_languages_are_drawn_as_cards_their_texts_inside()
    {
        var meta = session.Meta;

        Assert.True(meta.Problems.Count == 0, string.Join('\n', meta.Problems));
        // The comparison is by sequence, so a missing, extra or reordered shot fails here before a
        // single pixel is read.
        Assert.Equal(["Hud", "Tutorial", "TutorialGuest", "Help", "DailyReward", "DailyClaimed", "Shop", "Settings", "SettingsEnglish", "ShopEnglish", "HelpEnglish", "DailyEnglish", "ClearConfirm"], meta.Shots.Keys);
        // A loop of its own, because the first failed check below ends the test, and by then every
        // picture must have been kept.
        foreach (var (name, (file, _)) in meta.Shots)
            KeepForViewing(file, name, "meta-shots");
        foreach (var (name, (file, check)) in meta.Shots)
        {
            var shot = Texture.FromImage(name, File.ReadAllBytes(file));
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            var problem = check(shot);
            Assert.True(problem is null, $"{name}: {problem}");
        }
    }
}
