/*
 * Exercises synchronous and asynchronous scene loading through AssetComponent, against a
 * HarborWorld that each test builds and disposes. The tests read handles, reference counts and
 * pools straight from the package's runtime info. An asynchronous load is driven either by
 * stepping the world's frames or by handing its task to Await.
 */
using Harbor;
using Lantern.Assets;
using Lantern.Bundles;

namespace Varnock.Tests.Harbor;

public class SceneLoadTests
{
    /// <summary>
    /// The scene depends on shared from the dependency list, on Scenes/Extra.txt from the file
    /// list, and on missing, which is in neither and makes a load log an error without failing.
    /// </summary>
    private static HarborWorld World()
    {
        var world = new HarborWorld();
        world.Package()
            .Index("<Scenes/Game.scene|game.bundle|shared|Scenes/Extra.txt|missing>\n<Scenes/Extra.txt|extra.bundle>", "<shared|shared.bundle>")
            .Bundle("game.bundle", "Scenes/Game.scene")
            .Bundle("extra.bundle", "Scenes/Extra.txt")
            .Bundle("shared.bundle", "Assets/shared.txt");
        Assert.True(world.Init());
        return world;
    }

    [Fact]
    public void An_async_scene_load_hands_out_its_handle_at_once_and_reports_rising_progress()
    {
        using var world = World();

        var task = AssetComponent.LoadSceneAsync(out var handler, "Scenes/Game.scene");

        Assert.NotNull(handler);
        Assert.False(task.IsCompleted);
        Assert.True(world.Info().UnLoadHandler.ContainsKey(handler!.UniqueId));
        Assert.True(world.Logs.HasError("场景依赖的资源没有找到对应的类: missing"));
        var progress = new List<float> { handler.GetProgress() };
        // The loop ends only with the task and samples after each frame, so the last sample comes
        // from a finished load and must be exactly 1.
        while (!task.IsCompleted)
        {
            world.Frame();
            Thread.Sleep(1);
            progress.Add(handler.GetProgress());
        }

        Assert.InRange(progress[0], 0f, 0.5f);
        Assert.Equal(1f, progress[^1]);
        // Comparing the samples with their sorted copy proves that they never fall; equal
        // neighbours are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.NotNull(handler.FilePackFile);
        Assert.True(handler.HaveHandler);
        Assert.Equal(1, world.Info().LoadDependDic["shared"].RefCount);
        Assert.Equal(1, world.Info().LoadFileDic["Scenes/Extra.txt"].RefCount);
    }

    [Fact]
    public void Scene_loads_give_one_handle_per_call_and_release_their_bundles_on_unload()
    {
        using var world = World();

        // The pool count is static and may carry over from other tests, so it is compared with its
        // value here and not with zero.
        var pooledBefore = LoadHandlerFactory.PooledCount;
        var sync = AssetComponent.LoadScene("Scenes/Game.scene");
        var viaTask = world.Await(AssetComponent.LoadSceneAsync("Scenes/Game.scene"));

        Assert.NotSame(sync, viaTask);
        Assert.Same(sync!.FilePackFile, viaTask!.FilePackFile);
        var record = world.Info().LoadFileDic["Scenes/Game.scene"];
        Assert.Equal(2, record.RefCount);

        AssetComponent.UnLoad(sync);
        viaTask.UnLoad();

        Assert.Equal(0, viaTask.GetProgress());
        Assert.Empty(world.Info().UnLoadHandler);
        // The count has gone 2, 1, 0, so the scene's bundle and those of its dependencies wait in
        // the pool, keyed by bundle name.
        Assert.Equal(new[] { "extra.bundle", "game.bundle", "shared.bundle" }, AssetComponent.PreUnLoadPool.Keys.Order().ToArray());
        Assert.Equal(pooledBefore, LoadHandlerFactory.PooledCount);
    }

    [Fact]
    public void A_scene_of_an_uninitialised_package_gives_no_handle()
    {
        using var world = World();

        var task = AssetComponent.LoadSceneAsync(out var handler, "Scenes/Game.scene", "Nope");

        Assert.True(task.IsCompleted);
        Assert.Null(handler);
        Assert.Null(world.Await(AssetComponent.LoadSceneAsync("Scenes/Game.scene", "Nope")));
        Assert.Equal(2, world.Logs.Errors.Count(e => e == "Nope分包没有初始化"));
    }

    [Fact]
    public void A_loaded_scene_is_found_by_the_engine_by_its_path_until_its_bundles_are_released()
    {
        using var world = new HarborWorld();
        world.Package().Index("<Scenes/Level.scene|level.bundle>").Scene("level.bundle", "Scenes/Level.scene", "{\"objects\":[]}");
        Assert.True(world.Init());

        var handler = world.Await(AssetComponent.LoadSceneAsync("Scenes/Level.scene"));

        Assert.NotNull(Bundle.FindAsset<SceneAsset>("Scenes/Level.scene"));
        handler!.UnLoad();
        // Unloading only queues the bundle; ten seconds cover the two sweeps it takes to release
        // it.
        world.Advance(10f);
        Assert.Null(Bundle.FindAsset<SceneAsset>("Scenes/Level.scene"));
    }
}
