/*
 * Checks how loaded bundles are let go: by handle, by path, in bulk, and by removing a whole
 * package. A record whose reference count falls to zero enters AssetComponent.PreUnLoadPool; a
 * sweep every five seconds of world time adds its key to TrueUnLoadPool, and the following sweep
 * releases the bundle. Loading it again in between takes it out of both pools. The pools and the
 * package table are static state on AssetComponent, so each test builds its own HarborWorld,
 * disposes it, and moves time with Advance or Frame.
 */
using Harbor;
using Lantern.Assets;

namespace Varnock.Tests.Harbor;

public class UnloadTests
{
    /// <summary>
    /// Three files of Main depend on the one shared bundle, so its count shows how many of them are
    /// held. Extra has no link to Main, which lets a test remove it and look for side effects.
    /// </summary>
    private static HarborWorld World()
    {
        var world = new HarborWorld();
        world.Package()
            .Index("<Assets/a.txt|a.bundle|shared>\n<Assets/b.txt|b.bundle|shared>\n<Scenes/Game.scene|game.bundle|shared>", "<shared|shared.bundle>")
            .Bundle("a.bundle", "Assets/a.txt")
            .Bundle("b.bundle", "Assets/b.txt")
            .Bundle("game.bundle", "Scenes/Game.scene")
            .Bundle("shared.bundle", "Assets/shared.txt");
        world.Package("Extra")
            .Index("<Extra/e.txt|extra.bundle>")
            .Bundle("extra.bundle", "Extra/e.txt")
            .Shaders("Shaders/Extra");
        Assert.True(world.Init());
        Assert.True(world.Init("Extra"));
        return world;
    }

    /// <summary>
    /// Looks the record up at the time of the call, and throws KeyNotFoundException for a path the
    /// package does not list.
    /// </summary>
    private static LoadBase File(HarborWorld world, string path, string package = "Main") => world.Info(package).LoadFileDic[path];

    [Fact]
    public void A_released_record_moves_to_the_true_pool_at_the_next_sweep_and_is_released_at_the_one_after()
    {
        using var world = World();
        var asset = AssetComponent.Load(out var handler, "Assets/a.txt");
        var record = File(world, "Assets/a.txt");
        var bundle = record.PackFile!;
        handler!.UnLoad();

        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));
        // A frame is 0.25 seconds, so 4.75 stops one frame short of the sweep at 5 and the next
        // 0.25 reaches it.
        world.Advance(4.75f);
        Assert.False(AssetComponent.TrueUnLoadPool.ContainsKey("a.bundle"));
        world.Advance(0.25f);
        Assert.True(AssetComponent.TrueUnLoadPool.ContainsKey("a.bundle"));
        // The key stays in the first pool while it is in the second, so a record between its two
        // sweeps is found in both.
        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));
        world.Advance(4.75f);
        // At 9.75 seconds the record is marked but still usable; the sweep at 10 destroys the
        // bundle together with the asset loaded from it.
        Assert.Equal(LoadState.Finish, record.LoadState);
        Assert.False(asset!.IsDestroyed);

        world.Advance(0.25f);

        Assert.Equal(LoadState.NoLoad, record.LoadState);
        Assert.Null(record.PackFile);
        Assert.True(bundle.IsDestroyed);
        Assert.True(asset.IsDestroyed);
        Assert.Empty(AssetComponent.PreUnLoadPool);
        Assert.Empty(AssetComponent.TrueUnLoadPool);
    }

    [Fact]
    public void A_record_released_once_too_often_and_taken_again_back_to_zero_is_still_released()
    {
        using var world = World();
        AssetComponent.Load(out var handler, "Assets/a.txt");
        var record = File(world, "Assets/a.txt");
        handler!.UnLoad();
        // The extra release takes the count from 0 to -1, so the load below brings it to 0 and not
        // to 1. Nothing then holds the record, and it must be queued although it was just loaded.
        record.SubRefCount();
        Assert.Equal(-1, record.RefCount);

        AssetComponent.Load(out _, "Assets/a.txt");

        Assert.Equal(0, record.RefCount);
        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));
        world.Advance(10f);
        Assert.Equal(LoadState.NoLoad, record.LoadState);
        Assert.Null(record.PackFile);
    }

    [Fact]
    public void A_record_released_just_before_a_sweep_is_released_one_period_later()
    {
        using var world = World();
        AssetComponent.Load(out var handler, "Assets/a.txt");
        world.Advance(4.75f);
        // Released at 4.75, the record is marked at 5 and let go at 10, a wait of 5.25 seconds;
        // one released right after a sweep waits nearly 10.
        handler!.UnLoad();

        world.Advance(0.25f);
        Assert.True(AssetComponent.TrueUnLoadPool.ContainsKey("a.bundle"));
        world.Advance(4.75f);
        Assert.Equal(LoadState.Finish, File(world, "Assets/a.txt").LoadState);
        world.Advance(0.25f);
        Assert.Equal(LoadState.NoLoad, File(world, "Assets/a.txt").LoadState);
    }

    /// <summary>
    /// After 1 second the key is in the first pool only; after 7 the sweep at 5 has put it in both,
    /// and the load must clear both.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Loading_a_pooled_record_again_keeps_its_bundle(float after)
    {
        using var world = World();
        AssetComponent.Load(out var handler, "Assets/a.txt");
        var bundle = File(world, "Assets/a.txt").PackFile;
        handler!.UnLoad();
        world.Advance(after);

        var again = AssetComponent.Load("Assets/a.txt");

        Assert.False(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));
        Assert.False(AssetComponent.TrueUnLoadPool.ContainsKey("a.bundle"));
        // Fifteen seconds hold three sweeps, enough to release the bundle if the pools had kept
        // its key.
        world.Advance(15f);
        Assert.Same(bundle, File(world, "Assets/a.txt").PackFile);
        Assert.False(again!.IsDestroyed);
    }

    [Fact]
    public void A_released_record_loads_again_from_its_file()
    {
        using var world = World();
        var first = AssetComponent.Load(out var handler, "Assets/a.txt");
        handler!.UnLoad();
        world.Advance(10f);

        var second = AssetComponent.Load("Assets/a.txt");

        Assert.NotSame(first, second);
        Assert.Equal("Assets/a.txt", Assert.IsType<TextAsset>(second).Text);
        Assert.Equal(LoadState.Finish, File(world, "Assets/a.txt").LoadState);
    }

    [Fact]
    public void Forced_release_empties_both_pools_and_releases_each_record_once()
    {
        using var world = World();
        AssetComponent.Load(out var ha, "Assets/a.txt");
        ha!.UnLoad();
        world.Advance(5f);
        AssetComponent.Load(out var hb, "Assets/b.txt");
        hb!.UnLoad();
        // The sweep at 5 marked a.bundle and shared.bundle. Loading b took shared.bundle out of
        // both pools, and unloading b put it back in the first one only, so a.bundle is the one
        // key left in the second.
        Assert.Equal(new[] { "a.bundle", "b.bundle", "shared.bundle" }, AssetComponent.PreUnLoadPool.Keys.Order().ToArray());
        Assert.Equal(new[] { "a.bundle" }, AssetComponent.TrueUnLoadPool.Keys.ToArray());

        AssetComponent.ForceUnLoadAll();

        Assert.Empty(AssetComponent.PreUnLoadPool);
        Assert.Empty(AssetComponent.TrueUnLoadPool);
        Assert.All(new[] { "Assets/a.txt", "Assets/b.txt" }, p => Assert.Equal(LoadState.NoLoad, File(world, p).LoadState));
        Assert.Equal(LoadState.NoLoad, world.Info().LoadDependDic["shared"].LoadState);
        // Two more sweeps run here to show that no key was left behind for them to release a
        // second time.
        world.Advance(10f);
        Assert.DoesNotContain(world.Logs.Lines, l => l.Level <= Lantern.Logging.LogLevel.Warning);
    }

    [Fact]
    public void Unload_by_path_reports_a_missing_package_or_handle()
    {
        using var world = World();
        AssetComponent.Load("Assets/a.txt");

        AssetComponent.UnLoadByPath("Assets/a.txt");
        // The first call removed the handle, so this one finds none, logs an error and leaves the
        // count at 0 instead of taking it to -1.
        AssetComponent.UnLoadByPath("Assets/a.txt");
        AssetComponent.UnLoadByPath("Assets/a.txt", "Nope");

        Assert.True(world.Logs.HasError("卸载没有找到这个资源的Handler: Assets/a.txt"));
        Assert.True(world.Logs.HasError("没有找到这个分包: Nope"));
        Assert.Empty(world.Info().UnLoadHandler);
        Assert.Equal(0, File(world, "Assets/a.txt").RefCount);
    }

    [Fact]
    public void Bulk_unloads_take_only_their_kind_of_handle()
    {
        using var world = World();
        // Main gets three handles: a without one given to the caller, b with one, and a scene.
        // Each holds a reference on shared, whose count therefore falls from 3 to 0 as the three
        // bulk calls on Main's handles take one each.
        AssetComponent.Load("Assets/a.txt");
        AssetComponent.Load(out var caller, "Assets/b.txt");
        var scene = AssetComponent.LoadScene("Scenes/Game.scene");
        AssetComponent.Load(out var extraCaller, "Extra/e.txt", "Extra");
        AssetComponent.Load("Extra/e.txt", "Extra");
        var main = world.Info();

        AssetComponent.UnLoadAllHaveHandlerAssets();
        Assert.True(caller!.UnloadFinish);
        Assert.True(extraCaller!.UnloadFinish);
        Assert.False(scene!.UnloadFinish);
        // The asset left is a; the scene is listed in UnLoadHandler but not in
        // AllAssetLoadHandler, which is why the totals are 1 and 2.
        Assert.Single(main.AllAssetLoadHandler);
        Assert.Equal(2, main.UnLoadHandler.Count);

        AssetComponent.UnLoadPackageNoHandlerAssets("Main");
        Assert.Empty(main.AllAssetLoadHandler);
        Assert.Equal(new[] { scene.UniqueId }, main.UnLoadHandler.Keys.ToArray());
        Assert.Single(world.Info("Extra").AllAssetLoadHandler);

        AssetComponent.UnLoadPackageAssets("Main");
        Assert.True(scene.UnloadFinish);
        Assert.Empty(main.UnLoadHandler);
        Assert.Equal(0, main.LoadDependDic["shared"].RefCount);

        AssetComponent.UnLoadPackageHaveHandlerAssets("Nope");
        Assert.True(world.Logs.HasInfo("没有找到这个初始化的分包: Nope"));
        AssetComponent.UnLoadAllNoHandlerAssets();
        Assert.Empty(world.Info("Extra").UnLoadHandler);
    }

    [Fact]
    public void Unloading_everything_releases_every_reference()
    {
        using var world = World();
        AssetComponent.Load("Assets/a.txt");
        AssetComponent.Load(out _, "Assets/b.txt", isPool: true);
        AssetComponent.LoadScene("Scenes/Game.scene");
        AssetComponent.Load("Extra/e.txt", "Extra");

        AssetComponent.UnLoadAllAssets();

        foreach (var name in new[] { "Main", "Extra" })
        {
            Assert.Empty(world.Info(name).UnLoadHandler);
            Assert.Empty(world.Info(name).AllAssetLoadHandler);
            Assert.All(world.Info(name).LoadFileDic.Values, r => Assert.Equal(0, r.RefCount));
        }
        // No time has passed, so the five bundles are queued and not yet released; shared.bundle
        // appears once for its three users.
        Assert.Equal(new[] { "a.bundle", "b.bundle", "extra.bundle", "game.bundle", "shared.bundle" }, AssetComponent.PreUnLoadPool.Keys.Order().ToArray());
    }

    [Fact]
    public void Removing_a_package_releases_its_bundles_and_it_can_be_initialised_again()
    {
        using var world = World();
        var asset = AssetComponent.Load("Extra/e.txt", "Extra");
        var shader = AssetComponent.LoadShader("Shaders/Extra", "Extra");
        var shaderBundle = world.Info("Extra").Shader!;
        var record = File(world, "Extra/e.txt", "Extra");
        var kept = AssetComponent.Load("Assets/a.txt");

        // Removal releases the bundles at once, without waiting for sweeps, and takes the
        // package's shader bundle along.
        AssetComponent.UnInitialize("Extra");

        Assert.False(AssetComponent.BundleNameToRuntimeInfo.ContainsKey("Extra"));
        Assert.True(asset!.IsDestroyed);
        Assert.True(shader!.IsDestroyed);
        Assert.True(shaderBundle.IsDestroyed);
        Assert.Equal(LoadState.NoLoad, record.LoadState);
        Assert.Empty(AssetComponent.PreUnLoadPool);
        Assert.False(kept!.IsDestroyed);

        AssetComponent.UnInitialize("Extra");
        Assert.True(world.Logs.HasError("找不到要取消初始化的分包: Extra"));

        // Just the index is written anew; extra.bundle is still there from World(). The second
        // entry makes the count 2, which shows that the index was read again.
        world.Package("Extra").Index("<Extra/e.txt|extra.bundle>\n<Extra/f.txt|extra.bundle>");
        Assert.True(world.Init("Extra"));
        Assert.Equal(2, world.Info("Extra").LoadFileDic.Count);
        Assert.Equal("Extra/e.txt", Assert.IsType<TextAsset>(AssetComponent.Load("Extra/e.txt", "Extra")).Text);
    }

    /// <summary>
    /// A handle finds its package by name in the table when it is unloaded, not through a record
    /// kept from the load; the parts below change the table in between.
    /// </summary>
    [Fact]
    public void A_handle_unloads_from_its_package_as_the_package_table_holds_it_at_the_unload()
    {
        using var world = World();
        var main = world.Info();
        var shared = main.LoadDependDic["shared"];

        // Another package removed and initialised again: the handle's own package is untouched.
        AssetComponent.Load(out var pooled, "Assets/a.txt", isPool: true);
        AssetComponent.UnInitialize("Extra");
        Assert.True(world.Init("Extra"));
        var inPool = LoadHandlerFactory.PooledCount;
        pooled!.UnLoad();
        Assert.Empty(main.UnLoadHandler);
        Assert.Equal(0, shared.RefCount);
        Assert.Equal(inPool + 1, LoadHandlerFactory.PooledCount);

        // The package taken out of the table after the load: the unload finds no package.
        AssetComponent.Load(out var orphan, "Assets/b.txt");
        AssetComponent.BundleNameToRuntimeInfo.Remove("Main");
        orphan!.UnLoad();
        Assert.True(world.Logs.HasError("没要找到分包的信息: Main"));
        // The reference on shared is dropped even though the package is not found; what stays
        // behind is the handle's entry in main.UnLoadHandler.
        Assert.Equal(0, shared.RefCount);
        Assert.Same(orphan, main.UnLoadHandler[orphan.UniqueId]);

        // Another record put under the name: the unload leaves through that one.
        var other = new BundleRuntimeInfo("Main");
        AssetComponent.BundleNameToRuntimeInfo.Add("Main", main);
        AssetComponent.Load(out var moved, "Assets/b.txt", isPool: true);
        AssetComponent.BundleNameToRuntimeInfo["Main"] = other;
        // The load registered moved in main, so it is entered here by hand to give the unload
        // something to remove; the entry in main is then left untouched.
        other.UnLoadHandler.Add(moved!.UniqueId, moved);
        inPool = LoadHandlerFactory.PooledCount;
        moved.UnLoad();
        Assert.Empty(other.UnLoadHandler);
        Assert.Same(moved, main.UnLoadHandler[moved.UniqueId]);
        Assert.Equal(inPool + 1, LoadHandlerFactory.PooledCount);

        // Puts the table back as it was and drops the entries that the last two parts left in
        // main, before the world is disposed.
        AssetComponent.BundleNameToRuntimeInfo["Main"] = main;
        main.UnLoadHandler.Clear();
    }

    [Fact]
    public void Removing_every_package_leaves_nothing_loaded()
    {
        using var world = World();
        var a = AssetComponent.Load("Assets/a.txt");
        var e = AssetComponent.Load("Extra/e.txt", "Extra");

        AssetComponent.UnInitializeAll();

        Assert.Empty(AssetComponent.BundleNameToRuntimeInfo);
        Assert.True(a!.IsDestroyed);
        Assert.True(e!.IsDestroyed);
        // The removal leaves the package files in place, so Init alone is enough to load again.
        Assert.True(world.Init());
        Assert.NotNull(AssetComponent.Load("Assets/b.txt"));
    }

    [Fact]
    public void Develop_mode_unloads_nothing()
    {
        using var world = World();
        AssetComponent.Load(out var handler, "Assets/a.txt");
        // The mode changes after a real load, so there is a live handle and two packages that the
        // calls below could have removed.
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Develop;

        AssetComponent.UnLoadByPath("Assets/a.txt");
        AssetComponent.UnLoadAllAssets();
        AssetComponent.UnInitializeAll();
        handler!.UnLoad();

        Assert.Equal(2, world.Logs.Infos.Count(i => i == "AssetLoadMode = Develop 不需要卸载"));
        Assert.True(world.Logs.HasInfo("AssetLoadMode = Develop 无法取消初始化分包"));
        Assert.False(handler.UnloadFinish);
        Assert.Equal(2, AssetComponent.BundleNameToRuntimeInfo.Count);
    }

    [Fact]
    public void The_frame_step_advances_timed_waits_once_per_frame_and_calls_the_download_hook()
    {
        using var world = World();
        var hook = new List<float>();
        AssetComponent.DownLoadAction = hook.Add;

        // Three frames of 0.25 make 0.75, the first sum to reach 0.6; after two it is 0.5 and the
        // wait must still be open.
        var wait = TimeAwaitHelper.AwaitTime(0.6f);
        world.Frame();
        world.Frame();
        Assert.False(wait.IsCompleted);
        world.Frame();

        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Empty(AssetComponent.TimerAwaitQueue);
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f }, hook);
        var reused = TimeAwaitHelper.AwaitTime(0);
        world.Frame();
        Assert.True(reused.IsCompleted);
    }
}
