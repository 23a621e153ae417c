/*
 * Drives the login from the start-up scene into the game scene with the development store acting
 * as login service. One test follows an adult through registration and looks at the account book,
 * the store's log and the engine log; the other pins the service's clock and follows a minor
 * through the health reminder.
 */
using GamePlay.InitGameAndSDK;
using Lantern;
using Lantern.Scenes;
using TapSdk;
using TapSdk.AntiAddiction;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The login of the shipped start-up scene against the development store's login service, headless.</summary>
public sealed class LoginEndToEndTests
{
    [Fact]
    public void A_new_player_updates_registers_passes_the_checks_and_the_game_runs_with_the_play_time_timer_started()
    {
        using var world = new DevelopmentWorld();
        // Published before the scene is entered, so the start-up finds a newer release to update
        // to; its run-game line in the log later proves that the updated assembly ran.
        NewerRelease.Publish(world);

        world.EnterGameScene();
        world.RunUntil(() => InitVarnock.Success, "the hot assembly runs");

        var book = world.Store.Accounts.Book;
        // The saved session is looked up in the account book, which ties what the client stored to
        // the account that the service registered.
        var session = Lantern.Settings.GetString(TDSUser.SessionSetting);
        var account = book.OwnerOf(session, Store.AccountBook.SessionKind);
        Assert.Equal(DevelopmentWorld.PlayerAccount, account?.Account);
        Assert.Equal(new DateOnly(1949, 12, 31), account!.BirthDate);
        Assert.Equal(18, AntiAddictionUIKit.AgeRange);
        world.RunUntil(() => account.PlayingSince is not null, "the play-time timer starts");
        Assert.Contains(world.Store.Log.Entries, e => e.Path.EndsWith($"/users/{account.UserId}/playable", StringComparison.Ordinal) && e.Status == 200);
        Assert.DoesNotContain(world.Logs.Infos.Concat(world.Logs.Problems), l => l.Contains(world.Settings.TapClientToken, StringComparison.Ordinal));
        Assert.DoesNotContain(DevelopmentWorld.PlayerPassword, File.ReadAllText(book.FilePath!));
        Assert.Contains(world.Logs.Infos, l => l.StartsWith(Log.PrintPrefix + NewerRelease.RunGameLine, StringComparison.Ordinal));
        world.AssertNoProblems();
    }

    [Fact]
    public void A_minor_on_a_friday_evening_reads_the_minutes_left_and_enters_after_confirming()
    {
        using var world = new DevelopmentWorld();
        var config = world.Store.Accounts.Book.Config;
        // A Friday at 20:45 in China. The reminder below counts 15 minutes, so play ends at 21:00.
        config.Now = new DateTimeOffset(2026, 12, 25, 20, 45, 0, TimeSpan.FromHours(8));
        world.Store.Accounts.Book.Config = config;
        Game.Startup.StartupScene.Load();

        world.PressEnterGame(idNumber: "110105201106010025");
        var panel = InitTapTapSDK.Instance!.antiAddicationPanel!;
        world.RunUntil(() => panel.SceneObject.ActiveSelf, "the health reminder is shown");

        // The value is an age band, not the age: born on 2011-06-01, this player is 15 on the
        // pinned date and still reads 8.
        Assert.Equal(8, InitTapTapSDK.Age);
        Assert.Equal("您当前为未成年人账号，今日还可游戏15分钟。", panel.content!.Text);
        Assert.NotEqual(DevelopmentWorld.GameScene, SceneManager.ActiveScene.Path);
        panel.confrimBtn!.Clicked.Invoke();
        world.RunUntil(() => SceneManager.ActiveScene.Path == DevelopmentWorld.GameScene && SceneManager.ActiveScene.IsLoaded, "the game scene is entered");
        world.AssertNoProblems();
    }
}
