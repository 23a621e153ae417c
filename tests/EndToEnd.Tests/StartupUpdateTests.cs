/*
 * Runs the start-up from the store's version check to hot code running in the game scene. Each
 * test builds its own DevelopmentWorld, and those that need a newer release or store faults set
 * them up before the start-up scene loads. The results are read from the store's request log, the
 * persistent folder, the logged lines and the scene's objects. Tests that start twice go back
 * through HotReload or StartupScene.Load, and wait until the start-up scene is active and loaded
 * before entering the game again.
 */
using Harbor;
using Lantern;
using Lantern.Rendering;
using Lantern.Scenes;
using Varnock.Core;

namespace EndToEnd.Tests;

/// <summary>The whole start-up as a player with a fresh install meets it when the store has a newer content version.</summary>
public sealed class StartupUpdateTests
{
    [Fact]
    public void A_fresh_install_downloads_the_newer_version_and_enters_the_game_scene_running_its_new_code_and_content()
    {
        using var world = new DevelopmentWorld();
        Assert.False(Directory.Exists(Path.Combine(world.Persistent, "Main")), "the persistent folder starts empty");
        var version = NewerRelease.Publish(world);
        // Cleared after publishing, so that the entries examined below come from the start-up
        // alone.
        world.Store.Log.Clear();

        world.EnterGameScene();

        // Leaving out the .txt files drops the version log and indexes, so the list proves that
        // package contents were fetched and not just a version check made.
        var downloaded = world.Store.Log.Entries.Where(e => e.Path.StartsWith("/BundleData/Main/", StringComparison.Ordinal) && !e.Path.EndsWith(".txt", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(downloaded);
        Assert.All(downloaded, e => Assert.Equal(200, e.Status));
        var log = File.ReadAllLines(Path.Combine(world.Persistent, "Main", "VersionLogs.txt"));
        // The first line of the version log holds the resource version in its second field,
        // between the '|' signs.
        Assert.Equal(version.ToString(), log[0].Split('|')[1]);
        Assert.Contains(world.Logs.Infos, l => l.StartsWith(Log.PrintPrefix + NewerRelease.RunGameLine, StringComparison.Ordinal));
        // The old line must be missing as well: finding the new one alone would not rule out that
        // the replaced code ran too.
        Assert.DoesNotContain(world.Logs.Infos, l => l.StartsWith(Log.PrintPrefix + NewerRelease.OldRunGameLine, StringComparison.Ordinal));
        // Seven characters are the length of "#RRGGBB", so anything after them, such as an alpha
        // part, is not compared.
        Assert.Equal(NewerRelease.NewSky, Camera.Main!.BackgroundColor.ToHex()[..7]);
        Assert.True(InitVarnock.Success);
        Assert.Equal(world.Settings.DebugUrl.TrimEnd('/') + "/", AssetComponentConfig.BundleServerUrl);
        world.AssertNoProblems();
    }

    [Fact]
    public void An_older_build_signed_with_the_same_key_that_the_store_serves_after_a_newer_one_ran_is_refused_in_the_window()
    {
        using var world = new DevelopmentWorld();
        var newer = NewerRelease.Publish(world);
        world.EnterGameScene();
        Assert.True(InitVarnock.Success);
        // The first run has to leave its version on the device, since the refusal below is decided
        // against that record.
        Assert.Equal(newer, HotAssemblyVersionGuard.LastRun("Main"));
        InitVarnock.HotReload();
        world.RunUntil(() => SceneManager.ActiveScene.Path == Game.Startup.StartupScene.Path && SceneManager.ActiveScene.IsLoaded, "the start-up scene is back");

        // The store is rolled back: a build of an older resource version, signed by the studio's key.
        NewerRelease.Publish(world, version: newer - 1);
        // The game scene is still entered with the refused build; only its hot code is kept from
        // running, so the window is waited for separately.
        world.EnterGameScene();
        world.RunUntil(() => HotCodeRefusedDialog.Shown is not null, "the refusal window is shown");

        Assert.False(InitVarnock.Success);
        // The older package did reach the disk, which shows that the refusal comes when the code
        // is about to run and not at the download.
        Assert.Equal((newer - 1).ToString(), File.ReadAllLines(Path.Combine(world.Persistent, "Main", "VersionLogs.txt"))[0].Split('|')[1]);
        Assert.Contains(world.Logs.Problems, l => l.Contains($"is resource version {newer - 1}, older than version {newer} that last ran on this device", StringComparison.Ordinal));
        // The single line comes from the first run; a second would mean the older build had run.
        Assert.Equal(1, world.Logs.Infos.Count(l => l.StartsWith(Log.PrintPrefix + NewerRelease.RunGameLine, StringComparison.Ordinal)));
        Assert.Equal($"下载到的游戏版本（{newer - 1}）比本机上次运行的版本（{newer}）更旧，为了安全没有启动。请稍后重试更新。", HotCodeRefusedDialog.Shown!.Message.Text);
        // The refused build must not lower the record, or the next start would accept it.
        Assert.Equal(newer, HotAssemblyVersionGuard.LastRun("Main"));
    }

    [Fact]
    public void Returning_to_the_start_up_scene_runs_the_start_up_again_with_one_driver_and_enters_the_game_once_more()
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();

        InitVarnock.HotReload();
        world.RunUntil(() => SceneManager.ActiveScene.Path == Game.Startup.StartupScene.Path && SceneManager.ActiveScene.IsLoaded, "the start-up scene is back");
        world.EnterGameScene();
        world.RunUntil(() => InitVarnock.Success, "the hot assembly runs again");

        Assert.Single(SceneObject.FindObjectsOfType<Updater>(includeInactive: true));
        Assert.Single(SceneObject.FindObjectsOfType<UpdateScreen>(includeInactive: true));
        // One line for each of the two entries; a third would mean that one return ran the
        // start-up more than once.
        Assert.Equal(2, world.Logs.Infos.Count(l => l == "成功进入热更场景"));
        Assert.Equal(2, world.Logs.Infos.Count(l => l.StartsWith(Log.PrintPrefix + NewerRelease.OldRunGameLine, StringComparison.Ordinal)));
        world.AssertNoProblems();
    }

    [Theory]
    [InlineData("hot reload")]
    [InlineData("start-up scene loaded")]
    public void A_game_scene_entered_again_runs_its_bound_classes_in_the_newly_loaded_domain(string way)
    {
        using var world = new DevelopmentWorld();
        world.EnterGameScene();
        world.RunUntil(MetaLayer.IsBuilt, "the meta layer is built");
        // Kept to tell the domains apart: the wait below must not be satisfied by what the first
        // run left behind.
        var first = InitVarnock.Appdomain;

        if (way == "hot reload")
            InitVarnock.HotReload();
        else
            Game.Startup.StartupScene.Load();
        world.RunUntil(() => SceneManager.ActiveScene.Path == Game.Startup.StartupScene.Path && SceneManager.ActiveScene.IsLoaded, "the start-up scene is back");
        world.EnterGameScene();
        world.RunUntil(() => InitVarnock.Success && InitVarnock.Appdomain != first && TeahouseShots.FindGame() is not null, "a new domain runs the teahouse");

        // Found by the running domain's types: a class bound by the replaced domain would not be.
        Assert.True(MetaLayer.IsBuilt(), "the game scene's meta layer belongs to the running domain");
        // Instances are matched by the class's full name and not by its type, so one left over
        // from the replaced domain would be counted too and break the Single.
        var bound = SceneObject.FindObjectsOfType(typeof(Lantern.Scripting.IAdaptor)).Cast<Lantern.Scripting.IAdaptor>()
            .Select(a => a.HotInstance).Where(h => h is not null && h.GetType().FullName == "HotUpdateScripts.Meta.MetaGame").ToList();
        Assert.Single(bound);
    }

    [Fact]
    public void The_shipped_start_up_screen_hides_its_retry_button_until_a_failure_and_the_button_runs_the_update_again()
    {
        using var world = new DevelopmentWorld();
        // Every attempt of the first check fails; the check after it gets its answer.
        world.Store.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", AssetComponentConfig.ReDownLoadCount, 503);
        Game.Startup.StartupScene.Load();
        world.RunUntil(() => GamePlay.Tool.MessageBox.Instance is { SceneObject.ActiveSelf: true }, "the network-error box is shown");
        var screen = SceneObject.FindObjectOfType<UpdateScreen>()!;
        Assert.False(screen.buttonStart!.SceneObject.ActiveSelf);

        // Called directly to put the screen into its failed state, in which the retry button takes
        // the place of the progress bar.
        screen.OnUpdateFailed();
        Assert.True(screen.buttonStart.SceneObject.ActiveInHierarchy);
        Assert.False(screen.progressBar!.SceneObject.ActiveSelf);
        // The failed attempts are already in the log, so the button's own check shows only as
        // growth over this count.
        var checks = world.Store.Log.Count("/BundleData/Main/VersionLogs.txt");
        screen.buttonStart.Clicked.Invoke();
        world.PressEnterGame();

        Assert.True(world.Store.Log.Count("/BundleData/Main/VersionLogs.txt") > checks, "the button ran a new check");
        Assert.False(screen.buttonStart.SceneObject.ActiveSelf);
        Assert.True(screen.progressBar.SceneObject.ActiveSelf);
    }
}
