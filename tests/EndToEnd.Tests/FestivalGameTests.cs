/*
 * Drives the festival round through the running engine and checks what a player would see:
 * lanterns, score, lives, pay, texts and the scene change back to the teahouse. Each test builds
 * its own DevelopmentWorld, enters the game scene, then the festival, and only then creates a
 * FestivalProbe, whose constructor looks up the game object in the loaded scene. From there time
 * moves only through Step and RunUntil, and the game is read by member name through the probe.
 * Tests that need to hit a lantern pin the seed and pick the target with ClearLantern.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Lantern;
using Lantern.Rendering;
using Lantern.Scenes;
using Lantern.Scripting;
using Lantern.UI;
using Varnock.Core;
using static EndToEnd.Tests.EngineTaps;

namespace EndToEnd.Tests;

/// <summary>
/// A scripted session of the festival game as the player gets it: the real content packed, the hot
/// start run headless, the festival opened from the teahouse, then clicks fed to the engine's input
/// between fixed frames.
/// </summary>
public sealed class FestivalGameTests
{
    [Fact]
    public void Lanterns_rise_a_click_lights_one_and_scores_escaped_ones_cost_lives_and_restart_replays_the_round()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        world.EnterFestival();
        var game = new FestivalProbe(world);

        world.RunUntil(() => game.Lanterns.Count > 0, "the first lantern spawns");
        var first = game.Lanterns[0];
        // Kept from the round that started before a seed was pinned; the last comparison of the
        // test needs it.
        var firstFlight = MemberAccess.GetValue(first, "Flight");
        var start = Position(first);
        Step(30);
        Assert.True(Position(first).Y > start.Y, $"the lantern did not rise from {start}: now at {Position(first)}");

        // The session goes on in a round of a pinned seed, so where the lanterns fly and when they escape is the same on every run.
        game.Seed = 7;
        // The seed is set before the round is started, so that the new round runs on it.
        game.NewRound();
        object? aimed = null;
        // The condition stores the lantern it finds, so the target clicked below is the one that
        // met it on that very frame.
        world.RunUntil(() => (aimed = ClearLantern(game)) is not null, "a lantern rises into view clear of the others");
        var target = aimed!;
        Click(Camera.Main!.WorldToScreenPoint(new Vector3(Position(target), 0)));
        Assert.True((bool)MemberAccess.GetValue(target, "IsLit")!);
        Assert.Equal(1, game.Score);
        Assert.Equal(3, game.Lives);
        // Taken while the lantern is still in the game's list, so that the wait below can check
        // both that its object is destroyed and that the list has let go of it.
        var lit = (SceneObject)MemberAccess.GetValue(target, "SceneObject")!;
        world.RunUntil(() => !EngineObject.IsAlive(lit) && !game.Lanterns.Contains(target), "the lit lantern flies off and is gone");

        world.RunUntil(() => game.Lives < 3, "a lantern left alone escapes");
        Assert.Equal(2, game.Lives);
        Assert.False(game.IsOver);
        // One lantern lit gives score 1, and one escape takes the lives from 3 to 2, drawn as two
        // full hearts and one empty.
        Assert.Contains("得分 1", game.HudTexts);
        Assert.Contains("生命 ♥♥♡", game.HudTexts);
        world.RunUntil(() => game.IsOver, "the last life is lost");
        Assert.Equal(0, game.Lives);
        // Lanterns that escape leave the score alone: it is still the 1 from the single click.
        Assert.Equal(1, game.Score);
        Assert.True(game.GameOver.ActiveInHierarchy);
        var texts = game.GameOver.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains("游戏结束", texts);
        Assert.Contains("得分 1", texts);
        Assert.Contains("再玩一次", texts);
        // The night pays for its lanterns into the player's purse, which is saved.
        Assert.Equal(2, game.Earned);
        Assert.Contains("获得 2 金币", texts);
        // The save is polled, since it may reach the disk some frames after the card appears. The
        // file and its teahouse entry may both be absent at first, which counts as not yet saved.
        world.RunUntil(() => File.Exists(Path.Combine(world.Persistent, "save.json"))
                             && world.Saved()["teahouse"] is { } house
                             && house["Coins"]!.GetValue<int>() > 0, "the coins the night paid are saved");

        // A pinned seed replays its round; players get a new seed every round.
        game.Seed = 2026;
        // Restarting by the button must pick up the seed set just above; the card goes, score and
        // lives are reset and the sky is emptied, all before another lantern is awaited.
        Click(game.RestartButton.RectTransform);
        Assert.False(game.IsOver);
        Assert.Equal(0, game.Score);
        Assert.Equal(3, game.Lives);
        Assert.False(game.GameOver.ActiveInHierarchy);
        Assert.Empty(game.Lanterns);
        world.RunUntil(() => game.Lanterns.Count > 0, "lanterns rise again after the restart");
        var pinned = MemberAccess.GetValue(game.Lanterns[0], "Flight");
        game.NewRound();
        // This wait only means something because the new round empties the list. Were the old
        // lantern still in it, the wait would end at once and the NotEqual check for the unpinned
        // round below would fail.
        world.RunUntil(() => game.Lanterns.Count > 0, "lanterns rise in the replayed round");
        Assert.Equal(pinned, MemberAccess.GetValue(game.Lanterns[0], "Flight"));
        // Zero stands for no pinned seed, so this round must not repeat the flight of seed 2026.
        game.Seed = 0;
        game.NewRound();
        world.RunUntil(() => game.Lanterns.Count > 0, "lanterns rise in a round of a new seed");
        Assert.NotEqual(pinned, MemberAccess.GetValue(game.Lanterns[0], "Flight"));
        Assert.NotEqual(firstFlight, pinned);
        world.AssertNoProblems();
    }

    [Fact]
    public void The_way_back_leads_to_the_teahouse_and_a_round_left_early_pays_for_its_lit_lanterns()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        // The purse before the festival, so that the pay can be checked as a difference whatever
        // the player starts with.
        var before = MetaLayer.Built(world).Coins;
        world.EnterFestival();
        var game = new FestivalProbe(world);
        game.Seed = 7;
        game.NewRound();
        object? aimed = null;
        world.RunUntil(() => (aimed = ClearLantern(game)) is not null, "a lantern rises into view clear of the others");
        Click(Camera.Main!.WorldToScreenPoint(new Vector3(Position(aimed!), 0)));
        Assert.Equal(1, game.Score);
        Assert.Contains("返回茶馆", game.HudTexts);

        // Two clicks are sent here, against one on the card's button further down. Earned must
        // come to 2 for the one lit lantern, the same pay as a round with score 1 played to its
        // end.
        Click(game.BackButton.RectTransform);
        Click(game.BackButton.RectTransform);
        Assert.Equal(2, game.Earned);
        world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && SceneManager.ActiveScene.IsLoaded, "the teahouse is entered again");
        Assert.Equal(before + 2, MetaLayer.Built(world, "the teahouse's meta layer is built").Coins);
        // The purse in memory and the one on disk are checked separately, as the save can lag
        // behind.
        world.RunUntil(() => world.Saved()["teahouse"]!["Coins"]!.GetValue<int>() == before + 2,
            "the coins the night paid are saved");

        // From the game-over card too.
        world.EnterFestival();
        // A new probe is needed after each entry: the old one stays bound to the game object of
        // the scene that was left.
        game = new FestivalProbe(world);
        world.RunUntil(() => game.Lanterns.Count > 0, "the round has started");
        // Opens the card directly, which spares playing the round until three lanterns have
        // escaped.
        game.ShowGameOver(0);
        Assert.Contains("返回茶馆", game.GameOver.GetComponentsInChildren<Label>().Select(l => l.Text));
        Click(game.CardBackButton.RectTransform);
        world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && SceneManager.ActiveScene.IsLoaded, "the teahouse is entered from the card");
        world.AssertNoProblems();
    }

    [Fact]
    public void A_language_switched_during_a_round_rewrites_its_lines_at_once_and_the_scenes_left_keep_no_listener()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        MetaLayer.Built(world);
        var inTeahouse = Listeners();
        Assert.Equal(2, inTeahouse);
        world.EnterFestival();
        var game = new FestivalProbe(world);
        world.RunUntil(() => game.HudTexts.Contains("得分 0"), "the round shows its score");
        // The scene left is destroyed at the end of the frame that loaded the next.
        Step(2);
        var inFestival = Listeners();
        // The teahouse's two listeners must be gone by now: had they stayed, the count would be 2
        // + 2 = 4.
        Assert.Equal(2, inFestival);

        Localization.ChangeLanguage("en-us");
        // No frame is stepped after the switch, so the labels must be rewritten within the
        // ChangeLanguage call itself.
        Assert.Contains("Score 0", game.HudTexts);
        Assert.Contains("Lives ♥♥♥", game.HudTexts);

        // Twice there and back: the listeners of the scenes left are gone with them.
        for (var trip = 0; trip < 2; trip++)
        {
            Click(game.BackButton.RectTransform);
            Click(game.BackButton.RectTransform);
            // Waits for the meta layer as well as the scene, so that the count is compared in the
            // same state as the first teahouse count.
            world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && MetaLayer.IsBuilt(), "the teahouse is entered again");
            Step(2);
            Assert.Equal(inTeahouse, Listeners());
            world.EnterFestival();
            game = new FestivalProbe(world);
            world.RunUntil(() => game.HudTexts.Contains("Score 0"), "the round shows its score");
            Step(2);
            Assert.Equal(inFestival, Listeners());
        }
        Localization.ChangeLanguage("zh-cn");
        Assert.Contains("得分 0", game.HudTexts);
        world.AssertNoProblems();

        // Reads the private static field behind the event, which shares the event's name. The
        // field is null while nobody listens, which counts as 0.
        static int Listeners() =>
            (typeof(Localization).GetField(nameof(Localization.LanguageChanged), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void The_round_pauses_while_the_window_is_in_the_background()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        world.EnterFestival();
        var game = new FestivalProbe(world);
        world.RunUntil(() => game.Lanterns.Count > 0, "the first lantern spawns");
        var lantern = game.Lanterns[0];

        Application.SetFocus(false);
        var held = Position(lantern);
        // The 600 frames are twenty times the 30 in which a lantern visibly rises, so the exact
        // equality below shows that the flight stands still and is not merely slow.
        Step(600);
        Assert.Equal(held, Position(lantern));
        Assert.Equal(3, game.Lives);
        Assert.True(game.PausedLayer.ActiveInHierarchy);
        Assert.Contains("已暂停", game.PausedLayer.GetComponentsInChildren<Label>().Select(l => l.Text));

        Application.SetFocus(true);
        Step(30);
        Assert.True(Position(lantern).Y > held.Y);
        Assert.False(game.PausedLayer.ActiveInHierarchy);
        world.AssertNoProblems();
    }

    [Fact]
    public void Lanterns_fly_across_the_whole_sky_of_a_wide_window_and_move_in_when_it_narrows()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        world.EnterFestival();
        var game = new FestivalProbe(world);
        try
        {
            Screen.SetSize(900, 600);
            // 2.7 units from the centre is the edge of the reference width, so these lanterns
            // would be out of sight in the narrow window and have to be moved in.
            world.RunUntil(() => game.UnlitLanternObjects.Count(l => MathF.Abs(l.Transform.Position.X) > 2.7f) >= 2,
                "two lanterns rise beside the reference width");
            Assert.Null(OutsideTheView(game));

            Screen.SetSize(540, 960);
            Step(1);
            Assert.Null(OutsideTheView(game));
            // OutsideTheView also returns null for an empty sky, so this makes sure the lanterns
            // were moved in and not removed.
            Assert.True(game.UnlitLanternObjects.Count >= 2);
            world.AssertNoProblems();
        }
        finally
        {
            // The screen size is static state that outlives this world, so it is put back even
            // when an assertion fails.
            Screen.SetSize(540, 960);
        }
    }

    [Fact]
    public void A_click_on_empty_sky_scores_nothing()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        world.EnterFestival();
        var game = new FestivalProbe(world);
        world.RunUntil(() => game.Lanterns.Count > 0 && Position(game.Lanterns[0]).Y > -2, "a lantern rises into view");

        // At the lantern's height, the spot of the sky farthest from every lantern in flight (lanterns rise at random places).
        var camera = Camera.Main!;
        var lanterns = game.Lanterns.Select(l => camera.WorldToScreenPoint(new Vector3(Position(l), 0))).Select(p => new Vector2(p.X, p.Y)).ToList();
        var height = lanterns[0].Y;
        // Tries 19 spots from 5% to 95% of the width, in a 540-pixel window every 27 pixels from
        // 27 to 513, and keeps the one whose nearest lantern is farthest away.
        var spot = Enumerable.Range(1, 19).Select(i => new Vector2(Screen.Width * i / 20f, height))
            .MaxBy(c => lanterns.Min(l => Vector2.Distance(l, c)));
        // Checks the test's own setup: without enough room, a lit lantern would say nothing about
        // clicks on empty sky.
        Assert.True(lanterns.Min(l => Vector2.Distance(l, spot)) > 120, "no empty sky beside the lanterns to click");
        Click(spot);

        Assert.Equal(0, game.Score);
        Assert.All(game.Lanterns, l => Assert.False((bool)MemberAccess.GetValue(l, "IsLit")!));
        world.AssertNoProblems();
    }

    /// <summary>
    /// The second case gives a locale name in the system's style instead of a language code, and
    /// must end up as en-us.
    /// </summary>
    [Theory]
    [InlineData("en-us", "Score 0", "Lives ♥♥♥", "Game Over", "Play Again")]
    [InlineData("en_GB.UTF-8", "Score 0", "Lives ♥♥♥", "Game Over", "Play Again")]
    [InlineData("zh-cn", "得分 0", "生命 ♥♥♥", "游戏结束", "再玩一次")]
    public void The_overlay_speaks_the_players_language_from_the_packed_texts_table(string language, string score, string lives, string title, string restart)
    {
        using var world = new DevelopmentWorld(settings => settings.Language = language);
        world.EnterGameScene();
        world.EnterFestival();
        var game = new FestivalProbe(world);
        world.RunUntil(() => game.HudTexts.Contains(score), "the overlay shows the score");

        // The game-over card is hidden during a round, so its labels are found only when inactive
        // objects are included.
        var texts = game.HudTexts.Concat(game.GameOver.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Text)).ToList();
        Assert.Contains(lives, texts);
        Assert.Contains(title, texts);
        Assert.Contains(restart, texts);
        Assert.Equal(language.StartsWith("zh", StringComparison.Ordinal) ? "zh-cn" : "en-us", Localization.CurrentLanguage);
        // The one message let through says that a language does not exist; any other logged
        // problem fails the test.
        Assert.DoesNotContain(world.Logs.Problems, p => !p.Contains("不存在语言", StringComparison.Ordinal));
    }

    // The first unlit lantern not wholly inside the sky the camera shows, or the sky or the hills not covering its width.
    private static string? OutsideTheView(FestivalProbe game)
    {
        var view = Camera.Main!.WorldBounds;
        foreach (var lantern in game.UnlitLanternObjects)
        {
            var bounds = lantern.GetComponent<SpriteRenderer>()!.WorldBounds;
            // Only the sides are checked, because lanterns rise into view from below and leave
            // when they escape.
            if (bounds.XMin < view.XMin || bounds.XMax > view.XMax)
                return $"lantern at {bounds} is not inside the view {view}";
        }
        foreach (var name in new[] { "Sky", "Hills" })
        {
            var art = SceneObject.Find(name)!.GetComponent<SpriteRenderer>()!.WorldBounds;
            // The tolerance of 0.001 units absorbs float rounding where the art ends exactly at
            // the view's edge. The left, right and bottom edges are compared, not the top.
            if (art.XMin > view.XMin + 1e-3f || art.XMax < view.XMax - 1e-3f || art.YMin > view.YMin + 1e-3f)
                return $"the {name} at {art} does not cover the view {view}";
        }
        return null;
    }

    private static Vector2 Position(object lantern) => (Vector2)MemberAccess.GetValue(lantern, "Position")!;

    // A lantern's collider lies within 0.6 units of its position (radius 0.55 and offset 0.05 at full size),
    // and in the frames of a click it moves less than 0.15: a click at the centre of a lantern with no
    // other within twice this reach can only be on that lantern.
    private const float Reach = 0.75f;

    // The middle of the sky: in view and below the overlay's bar.
    private const float BandBottom = -2, BandTop = 2;

    /// <summary>An unlit lantern in the middle of the sky with no other within reach of its centre, or null.</summary>
    private static object? ClearLantern(FestivalProbe game)
    {
        var lanterns = game.Lanterns;
        // A lantern is skipped when compared with itself, since its distance of 0 would rule out
        // every candidate. Lit lanterns still count as neighbours: one 1.4 units away rejects the
        // candidate, one 1.6 away does not, the limit being 2 × 0.75 = 1.5.
        return lanterns.FirstOrDefault(l => Position(l).Y is > BandBottom and < BandTop && !(bool)MemberAccess.GetValue(l, "IsLit")!
            && lanterns.All(other => other == l || Vector2.Distance(Position(other), Position(l)) > 2 * Reach));
    }
}
