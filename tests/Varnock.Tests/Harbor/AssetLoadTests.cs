/*
 * Tests loading, counting and releasing of bundled assets through AssetComponent. Loads without an
 * out parameter go through one manager handle for each path, while loads with one give the caller
 * a handle of its own, and each handle holds one reference on the asset's record and on its direct
 * dependencies. A record whose count falls to zero moves to PreUnLoadPool with its bundle still
 * loaded. Each test builds a temporary HarborWorld, whose Await, Advance and RunUntil drive the
 * asynchronous work.
 */
using Harbor;
using Lantern.Assets;

namespace Varnock.Tests.Harbor;

public class AssetLoadTests
{
    // Two assets sharing the dependency "shared"; a third that depends on an asset entry and a group.
    private static HarborWorld SharedWorld(AssetLoadMode mode = AssetLoadMode.Build)
    {
        var world = new HarborWorld(mode);
        // The three index texts list assets, dependencies and groups, in that order, as name,
        // bundle and then dependencies. "missing" has no entry on purpose, so loading c.txt logs
        // an error, and "UI/" stands before "UI/Icons/" to make the order of matching visible.
        world.Package()
            .Index(
                "<Assets/a.txt|a.bundle|shared>\n<Assets/b.txt|b.bundle|shared>\n<Assets/c.txt|c.bundle|Assets/a.txt|UI/|missing>",
                "<shared|shared.bundle>",
                "<UI/|ui.bundle|shared>\n<UI/Icons/|icons.bundle>")
            .Bundle("a.bundle", "Assets/a.txt")
            .Bundle("b.bundle", "Assets/b.txt")
            .Bundle("c.bundle", "Assets/c.txt")
            .Bundle("shared.bundle", "Assets/shared.txt")
            .Bundle("ui.bundle", "UI/Icons/x.txt", "UI/panel.txt")
            .Bundle("icons.bundle", "Unused.txt");
        // Develop mode is used without initialising the package.
        if (mode != AssetLoadMode.Develop)
            Assert.True(world.Init());
        return world;
    }

    /// <summary>
    /// Looks for the key among files, then dependencies, then groups; an unknown key throws at the
    /// last lookup, so a mistyped name fails the test.
    /// </summary>
    private static LoadBase Record(HarborWorld world, string key)
    {
        var info = world.Info();
        return info.LoadFileDic.TryGetValue(key, out var f) ? f : info.LoadDependDic.TryGetValue(key, out var d) ? d : info.LoadGroupDic[key];
    }

    private static string TextOf(Asset? asset) => Assert.IsType<TextAsset>(asset).Text;

    [Fact]
    public void Manager_handle_loads_share_one_handle_and_one_read()
    {
        using var world = SharedWorld();

        var first = AssetComponent.Load("Assets/a.txt");
        // With the file gone, the second load can only succeed from what is already in memory.
        // Naming the default package must lead to the same handle as leaving it out.
        File.Delete(Path.Combine(world.Packaged, "Main", "a.bundle"));
        var second = AssetComponent.Load("Assets/a.txt", "Main");

        Assert.Equal("Assets/a.txt", TextOf(first));
        Assert.Same(first, second);
        Assert.Single(world.Info().AllAssetLoadHandler);
        // Two loads but one reference, because the manager handle counts once however often its
        // path is asked for.
        Assert.Equal(1, Record(world, "Assets/a.txt").RefCount);
        Assert.Equal(1, Record(world, "shared").RefCount);
    }

    [Fact]
    public void Concurrent_async_manager_loads_share_one_load_and_finish_in_call_order()
    {
        using var world = SharedWorld();
        var order = new List<int>();

        // Running the continuations synchronously records the real order of completion; scheduled
        // ones could be shuffled by the thread pool.
        var tasks = Enumerable.Range(0, 3).Select(i => AssetComponent.LoadAsync("Assets/a.txt").ContinueWith(t =>
        {
            order.Add(i);
            return t.Result;
        }, TaskContinuationOptions.ExecuteSynchronously)).ToArray();
        var results = tasks.Select(world.Await).ToArray();

        Assert.Equal("Assets/a.txt", TextOf(results[0]));
        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(new[] { 0, 1, 2 }, order);
        Assert.Equal(1, Record(world, "Assets/a.txt").RefCount);
        // The shared handle is kept under its path, where later loads find it.
        Assert.Same(results[0], world.Info().AllAssetLoadHandler["Assets/a.txt"].Asset);
    }

    [Fact]
    public void Async_loads_of_assets_sharing_a_dependency_count_it_twice_and_release_it_with_the_last()
    {
        using var world = SharedWorld();

        // The handle is handed out at once, before the asset is there, and both loads are under
        // way before either is awaited.
        var a = AssetComponent.LoadAsync(out var ha, "Assets/a.txt");
        var b = AssetComponent.LoadAsync(out var hb, "Assets/b.txt");
        Assert.Equal("Assets/a.txt", TextOf(world.Await(a)));
        Assert.Equal("Assets/b.txt", TextOf(world.Await(b)));

        var shared = Record(world, "shared");
        Assert.Equal((2, LoadState.Finish), (shared.RefCount, shared.LoadState));
        var bundle = shared.PackFile;
        Assert.NotNull(bundle);

        // b.txt still needs the shared bundle, so only a.bundle, whose count has reached zero,
        // goes to the pool.
        AssetComponent.UnLoad(ha!);
        Assert.Equal(1, shared.RefCount);
        Assert.False(AssetComponent.PreUnLoadPool.ContainsKey("shared.bundle"));
        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));

        hb!.UnLoad();
        Assert.Equal(0, shared.RefCount);
        Assert.Same(shared, AssetComponent.PreUnLoadPool["shared.bundle"]);
        // Being pooled is not being unloaded: the record keeps the same bundle, ready for another
        // load.
        Assert.Same(bundle, shared.PackFile);
    }

    [Fact]
    public void Caller_handles_are_new_each_time_and_each_holds_one_reference()
    {
        using var world = SharedWorld();

        var first = AssetComponent.Load(out var h1, "Assets/c.txt");
        var second = AssetComponent.Load(out var h2, "Assets/c.txt", isPool: true);

        Assert.NotNull(h1);
        Assert.NotSame(h1, h2);
        Assert.NotEqual(h1!.UniqueId, h2!.UniqueId);
        Assert.False(h1.HaveHandler);
        Assert.Same(first, second);
        // Caller handles are filed by their id, since several may exist for one path; the table by
        // path stays empty.
        Assert.Equal(new[] { h1.UniqueId, h2.UniqueId }, world.Info().UnLoadHandler.Keys.ToArray());
        Assert.Empty(world.Info().AllAssetLoadHandler);
        foreach (var key in new[] { "Assets/c.txt", "Assets/a.txt", "UI/" })
            Assert.Equal(2, Record(world, key).RefCount);
        // Counting goes one level deep: a.txt and "UI/" both name "shared", but c.txt does not, so
        // loading c.txt leaves it at zero.
        Assert.Equal(0, Record(world, "shared").RefCount);
        // An unresolved dependency is reported and skipped; the asset itself still loads.
        Assert.True(world.Logs.HasError("依赖的资源没有找到对应的类: missing"));
        Assert.Equal(LoadState.Finish, h1.LoadState);
    }

    [Fact]
    public void Loads_of_a_path_in_use_count_on_every_record_and_the_last_release_pools_dependencies_first()
    {
        using var world = SharedWorld();
        var (main, shared) = (Record(world, "Assets/a.txt"), Record(world, "shared"));
        var asset = AssetComponent.Load("Assets/a.txt");

        Assert.Same(asset, AssetComponent.Load(out var first, "Assets/a.txt", isPool: true));
        Assert.Same(asset, AssetComponent.Load(out var second, "Assets/a.txt"));
        // One reference from the manager handle and one from each of the two caller handles, on
        // the asset and its dependency alike.
        Assert.Equal(3, main.RefCount);
        Assert.Equal(3, shared.RefCount);

        first!.UnLoad();
        // Gives back the manager's reference. Together with the first handle's release that leaves
        // one, so nothing is pooled yet.
        AssetComponent.UnLoadByPath("Assets/a.txt");
        Assert.Equal(1, main.RefCount);
        Assert.Equal(1, shared.RefCount);
        Assert.Empty(AssetComponent.PreUnLoadPool);

        second!.UnLoad();
        Assert.Equal(0, main.RefCount);
        Assert.Equal(0, shared.RefCount);
        // The key order shows the order of release, with the dependency entering the pool before
        // the asset's own bundle.
        Assert.Equal(new[] { "shared.bundle", "a.bundle" }, AssetComponent.PreUnLoadPool.Keys);
    }

    [Fact]
    public void A_load_after_a_record_of_its_path_changed_loads_the_records_again()
    {
        using var world = SharedWorld();
        var main = Record(world, "Assets/a.txt");
        AssetComponent.Load("Assets/a.txt");
        AssetComponent.Load(out var first, "Assets/a.txt");
        var bundle = main.PackFile!;

        // Unloads the record directly while two handles still count on it, so what those handles
        // found no longer stands.
        main.UnLoad();
        var again = AssetComponent.Load(out var second, "Assets/a.txt");

        Assert.True(bundle.IsDestroyed);
        Assert.Equal("Assets/a.txt", TextOf(again));
        Assert.False(again!.IsDestroyed);
        Assert.Equal(LoadState.Finish, main.LoadState);
        Assert.Same(main.PackFile, second!.FilePackFile);
        // The direct unload left the count of 2 alone and the new load adds one, so the three
        // releases below bring it exactly to zero.
        Assert.Equal(3, main.RefCount);

        second.UnLoad();
        first!.UnLoad();
        AssetComponent.UnLoadByPath("Assets/a.txt");
        Assert.Equal(0, main.RefCount);
        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("a.bundle"));
    }

    [Fact]
    public void A_load_takes_a_record_of_its_path_out_of_the_pools_where_a_release_too_many_put_it()
    {
        using var world = SharedWorld();
        var shared = Record(world, "shared");
        AssetComponent.Load("Assets/a.txt");
        AssetComponent.Load(out _, "Assets/a.txt");

        // Two handles hold the record, so two extra decrements bring it to zero and pool it while
        // it is still in use.
        shared.SubRefCount();
        shared.SubRefCount();
        Assert.True(AssetComponent.PreUnLoadPool.ContainsKey("shared.bundle"));
        AssetComponent.Load(out _, "Assets/a.txt");

        // The load counts from zero up to 1 and takes the record out of the pool. Left there, it
        // could be unloaded during the advance below.
        Assert.Equal(1, shared.RefCount);
        Assert.Empty(AssetComponent.PreUnLoadPool);
        world.Advance(10f);
        Assert.Equal(LoadState.Finish, shared.LoadState);
    }

    /// <summary>
    /// A caller load takes the records an earlier handle of the path found and the asset it read, as
    /// long as they stand: a released bundle is read again, a typed load of another type is refused, an
    /// index that grew or a package initialised again is resolved again.
    /// </summary>
    [Fact]
    public void Repeated_caller_loads_reuse_what_the_last_one_found_until_the_bundle_or_the_index_changes()
    {
        using var world = SharedWorld();
        const string missing = "依赖的资源没有找到对应的类: missing";
        var first = AssetComponent.Load(out var h1, "Assets/c.txt", isPool: true);
        h1!.UnLoad();

        var second = AssetComponent.Load(out var h2, "Assets/c.txt", isPool: true);
        Assert.Same(first, second);
        // Reusing what was found does not silence the report: each load logs the missing
        // dependency again.
        Assert.Equal(2, world.Logs.Errors.Count(e => e == missing));
        foreach (var key in new[] { "Assets/c.txt", "Assets/a.txt", "UI/" })
            Assert.Equal(1, Record(world, key).RefCount);
        // The cached asset is a TextAsset, so the typed load gives null. Its handle still took
        // references and has to be released like any other.
        Assert.Null(AssetComponent.Load<Shader>(out var typed, "Assets/c.txt"));
        typed!.UnLoad();
        h2!.UnLoad();

        // The first call releases what is loaded and the second empties the pools without waiting,
        // which destroys the asset itself.
        AssetComponent.UnLoadAllAssets();
        AssetComponent.ForceUnLoadAll();
        Assert.True(first!.IsDestroyed);
        var third = AssetComponent.Load(out var h3, "Assets/c.txt");
        Assert.NotSame(first, third);
        Assert.False(third!.IsDestroyed);
        Assert.Equal("Assets/c.txt", TextOf(third));
        h3!.UnLoad();

        // Gives the name that could not be resolved a record. The next load must look its
        // dependencies up again, so it counts the new record and logs no further error: the total
        // stays at 4, from h1, h2, the typed load and h3.
        world.Info().AddDepend(new LoadDepend("missing", "shared.bundle"));
        AssetComponent.Load(out var h4, "Assets/c.txt");
        Assert.Equal(4, world.Logs.Errors.Count(e => e == missing));
        Assert.Equal(1, Record(world, "missing").RefCount);
        h4!.UnLoad();

        // The new index gives c.txt a single dependency and drops a.txt, so records kept from the
        // old one would show up in the counts below.
        AssetComponent.UnInitialize("Main");
        world.Package().Index("<Assets/c.txt|c.bundle|shared>", "<shared|shared.bundle>", "");
        Assert.True(world.Init());
        var fresh = AssetComponent.Load(out _, "Assets/c.txt");
        Assert.Equal("Assets/c.txt", TextOf(fresh));
        Assert.Equal(1, Record(world, "shared").RefCount);
        Assert.False(world.Info().LoadFileDic.ContainsKey("Assets/a.txt"));
        Assert.Equal(4, world.Logs.Errors.Count(e => e == missing));

        // A bundle unloaded behind the record's back gives no asset, as a read from it would.
        Record(world, "Assets/c.txt").PackFile!.Unload(true);
        Assert.Null(AssetComponent.Load(out _, "Assets/c.txt"));
        Assert.True(fresh!.IsDestroyed);
    }

    [Fact]
    public void A_caller_load_after_its_asset_or_bundle_alone_was_destroyed_gives_none_as_the_bundle_would()
    {
        using var world = SharedWorld();
        var a = AssetComponent.Load(out var h1, "Assets/a.txt", isPool: true);
        h1!.UnLoad();
        // Destroys only the asset; its record and bundle stay as they were. The cached reference
        // is dead, and the next load returns null rather than the destroyed object.
        Lantern.EngineObject.DestroyImmediate(a);
        Assert.Null(AssetComponent.Load(out var h2, "Assets/a.txt", isPool: true));
        h2!.UnLoad();

        var b = AssetComponent.Load(out var h3, "Assets/b.txt", isPool: true);
        h3!.UnLoad();
        // Its assets stay alive, but the bundle reads nothing any more.
        Record(world, "Assets/b.txt").PackFile!.Unload(false);
        // The earlier asset is still alive, yet it is not handed out again, because its bundle can
        // no longer be read from.
        Assert.Null(AssetComponent.Load(out _, "Assets/b.txt", isPool: true));
        Assert.False(b!.IsDestroyed);
    }

    [Fact]
    public void Group_assets_load_from_the_first_matching_group()
    {
        using var world = SharedWorld();

        // Both "UI/" and "UI/Icons/" are prefixes of this path. The first in index order wins, not
        // the longest, and only ui.bundle holds the asset.
        var icon = AssetComponent.Load(out var handler, "UI/Icons/x.txt");

        Assert.Equal("UI/Icons/x.txt", TextOf(icon));
        Assert.Equal("UI/", GroupAssetHelper.IsGroupAsset("UI/Icons/x.txt", world.Info().LoadGroupDicKey));
        Assert.Equal(1, Record(world, "UI/").RefCount);
        Assert.Equal(0, Record(world, "UI/Icons/").RefCount);
        Assert.Equal(1, Record(world, "shared").RefCount);
        // A path outside all groups gives null.
        Assert.Null(GroupAssetHelper.IsGroupAsset("Assets/a.txt", world.Info().LoadGroupDicKey));
    }

    [Fact]
    public void A_sync_load_overtaking_an_async_one_still_reading_loads_at_once()
    {
        using var world = SharedWorld();

        // Not awaited, so the record is still reading its file when the synchronous load arrives.
        var pending = AssetComponent.LoadAsync("Assets/a.txt");
        var record = Record(world, "Assets/a.txt");
        Assert.Equal(LoadState.Loading, record.LoadState);

        var now = AssetComponent.Load("Assets/a.txt");

        Assert.Equal("Assets/a.txt", TextOf(now));
        Assert.Equal(LoadState.Finish, record.LoadState);
        Assert.Equal(LoadState.Finish, Record(world, "shared").LoadState);
        // The forced-load error belongs to overtaking a bundle that is already being built; at the
        // reading stage nothing is reported.
        Assert.DoesNotContain(world.Logs.Errors, e => e.StartsWith("触发强制加载"));
        Assert.Same(now, world.Await(pending));
        // Gives the overtaken read time to deliver; it must neither replace the asset nor change
        // the count.
        world.Advance(1);
        Assert.Same(now, AssetComponent.Load("Assets/a.txt"));
        // Both loads went through the one manager handle, so they hold a single reference.
        Assert.Equal(1, record.RefCount);
    }

    [Fact]
    public void A_caller_sync_load_overtaking_an_async_read_reports_it_and_drops_the_late_bytes()
    {
        using var world = SharedWorld();

        var pending = AssetComponent.LoadAsync(out var asyncHandler, "Assets/b.txt");
        var record = Record(world, "Assets/b.txt");
        // Unlike a manager load at the same stage, a caller load that interrupts the read is
        // reported as an error.
        var now = AssetComponent.Load(out var syncHandler, "Assets/b.txt");

        Assert.Equal(LoadState.Finish, record.LoadState);
        Assert.True(world.Logs.HasError("同步加载了正在异步加载的资源, 打断异步加载资源会导致所有异步加载的资源都立刻同步加载出来。资源名: Assets/b.txt\nPackFile包名: b.bundle"));
        var bundle = record.PackFile;
        Assert.Same(now, world.Await(pending));
        // The late bytes arrive now. Building a second bundle from them would replace PackFile or
        // log that it is already loaded, and the checks below exclude both.
        world.Advance(1);
        Assert.Same(bundle, record.PackFile);
        // The asynchronous and the synchronous handle count separately.
        Assert.Equal(2, record.RefCount);
        Assert.DoesNotContain(world.Logs.Errors, e => e.Contains("already loaded"));
    }

    [Fact]
    public void A_sync_load_overtaking_an_async_build_takes_the_bundle_and_finishes_at_the_build_completion()
    {
        using var world = SharedWorld();

        var pending = AssetComponent.LoadAsync(out _, "Assets/b.txt");
        var record = Record(world, "Assets/b.txt");
        // Runs until the bytes are read and the bundle is being built, a later stage than in the
        // tests that overtake the read.
        world.RunUntil(() => record.IsBuilding);

        var now = AssetComponent.Load(out var syncHandler, "Assets/b.txt");

        Assert.Equal("Assets/b.txt", TextOf(now));
        // The bundle is already usable, but the state changes only when the build reports its
        // completion, which the await below brings about.
        Assert.Equal(LoadState.Loading, record.LoadState);
        Assert.NotNull(record.PackFile);
        Assert.Same(record.PackFile, syncHandler!.FilePackFile);
        Assert.True(world.Logs.HasError("同步加载了正在异步加载的资源, 打断异步加载资源会导致所有异步加载的资源都立刻同步加载出来。资源名: Assets/b.txt\nPackFile包名: b.bundle"));
        Assert.Same(now, world.Await(pending));
        Assert.Equal(LoadState.Finish, record.LoadState);
    }

    [Fact]
    public void A_manager_sync_load_forces_an_async_build_and_reports_it()
    {
        using var world = SharedWorld();

        var pending = AssetComponent.LoadAsync("Assets/a.txt");
        var record = Record(world, "Assets/a.txt");
        world.RunUntil(() => record.IsBuilding);

        var now = AssetComponent.Load("Assets/a.txt");

        Assert.Equal("Assets/a.txt", TextOf(now));
        // The manager path reports with another text than the caller path does, so the two cases
        // can be told apart in the log.
        Assert.True(world.Logs.HasError("触发强制加载, 打断异步加载资源会导致所有异步加载的资源都立刻同步加载出来。资源名: Assets/a.txt\nPackFile包名: a.bundle"));
        Assert.Same(now, world.Await(pending));
        Assert.Equal(LoadState.Finish, record.LoadState);
        Assert.Equal(1, record.RefCount);
    }

    [Fact]
    public void A_handle_unloaded_while_loading_pools_its_records_when_they_finish()
    {
        using var world = SharedWorld();

        var pending = AssetComponent.LoadAsync(out var handler, "Assets/a.txt");
        // The records are still loading, so the release is only noted, and they go to the pool
        // once loading has finished.
        handler!.UnLoad();

        Assert.True(world.Logs.HasInfo("资源加载中，等加载完成后再进入卸载逻辑\nAssets/a.txt"));
        // The waiting caller is let go with null instead of an asset whose handle is already
        // released.
        Assert.Null(world.Await(pending));
        var record = Record(world, "Assets/a.txt");
        world.RunUntil(() => record.LoadState == LoadState.Finish);
        Assert.Same(record, AssetComponent.PreUnLoadPool["a.bundle"]);
        Assert.Null(handler.Asset);
    }

    [Fact]
    public void Completed_is_raised_once_for_caller_loads_and_at_once_for_late_subscribers()
    {
        using var world = SharedWorld();
        var calls = new List<string>();

        var task = AssetComponent.LoadAsync(out var handler, "Assets/a.txt");
        // Subscribed before the load is driven on, so this one is raised by the completion itself.
        handler!.Completed += h => calls.Add("early:" + TextOf(h.Asset));
        world.Await(task);
        // The load is over, so the handler runs during the subscription. The exact list also shows
        // that the earlier subscriber is not called again.
        handler.Completed += h => calls.Add("late:" + TextOf(h.Asset));

        Assert.Equal(new[] { "early:Assets/a.txt", "late:Assets/a.txt" }, calls);
    }

    [Fact]
    public void A_reused_pooled_handle_gets_a_new_id_and_fresh_records()
    {
        using var world = SharedWorld();

        // Earlier tests may have left handles in the process-wide pool; take them out first.
        while (LoadHandlerFactory.PooledCount > 0)
            LoadHandlerFactory.GetLoadHandler("x", "Main", false, true);
        AssetComponent.Load(out var first, "Assets/a.txt", isPool: true);
        var oldId = first!.UniqueId;
        first.UnLoad();
        // Because of isPool the released handle is kept for reuse, and the next pooled load gets
        // the same object back.
        Assert.Equal(1, LoadHandlerFactory.PooledCount);

        AssetComponent.Load(out var reused, "Assets/b.txt", isPool: true);

        Assert.Same(first, reused);
        // The new id tells this use of the object from the last one, and ids only grow here.
        Assert.True(reused!.UniqueId > oldId);
        Assert.Equal("Assets/b.txt", TextOf(reused.Asset));
        // The reused handle must have let go of a.txt's record and count on b.txt's instead.
        Assert.Equal(0, Record(world, "Assets/a.txt").RefCount);
        Assert.Equal(1, Record(world, "Assets/b.txt").RefCount);
        Assert.Equal(1, Record(world, "shared").RefCount);
        reused.UnLoad();
        // A second release of the same handle is reported and changes nothing; the shared count
        // stays at 0 instead of going negative.
        reused.UnLoad();
        Assert.True(world.Logs.HasError("Assets/b.txt已经卸载完了"));
        Assert.Equal(0, Record(world, "shared").RefCount);
    }

    [Fact]
    public void Typed_loads_read_the_asked_type_and_refuse_a_cached_asset_of_another()
    {
        using var world = SharedWorld();

        // This path has nothing cached, so the bundle is asked for a Shader, holds none under that
        // name, and null comes back.
        Assert.Null(AssetComponent.Load<Shader>(out _, "Assets/b.txt"));
        Assert.Equal("Assets/a.txt", AssetComponent.Load<TextAsset>("Assets/a.txt")!.Text);
        // The manager handle already caches a TextAsset, and this path casts it, so a wrong type
        // throws instead of giving null.
        Assert.Throws<InvalidCastException>(() => AssetComponent.Load<Shader>("Assets/a.txt"));
        Assert.Equal("Assets/a.txt", world.Await(AssetComponent.LoadAsync<TextAsset>("Assets/a.txt"))!.Text);
        // A first manager load of a wrong type has no cached asset to cast and gives null, like
        // the caller load above.
        Assert.Null(world.Await(AssetComponent.LoadAsync<Shader>("Assets/b.txt")));
    }

    [Fact]
    public void Loads_report_an_uninitialised_package_and_an_unknown_path()
    {
        using var world = SharedWorld();

        Assert.Null(AssetComponent.Load("Assets/a.txt", "Nope"));
        Assert.Null(AssetComponent.Load(out var handler, "Assets/a.txt", "Nope"));
        // Without a package no handle is made, so callers have to check the handle as well as the
        // asset.
        Assert.Null(handler);
        Assert.Null(world.Await(AssetComponent.LoadAsync(out _, "Assets/a.txt", "Nope")));
        Assert.Null(AssetComponent.LoadScene("Scenes/x.scene", "Nope"));
        // One report from each of the four calls: manager, caller, asynchronous and scene load.
        Assert.Equal(4, world.Logs.Errors.Count(e => e == "Nope分包没有初始化"));

        Assert.Null(AssetComponent.Load("Assets/unknown.txt"));
        Assert.Null(world.Await(AssetComponent.LoadAsync(out var unknown, "Assets/unknown.txt")));
        Assert.True(world.Logs.HasError("没有找到资源: Assets/unknown.txt"));
        // An unknown path, unlike an unknown package, still yields a handle, and it is finished,
        // so nothing waits on it forever.
        Assert.Equal(LoadState.Finish, unknown!.LoadState);
    }

    [Fact]
    public void An_unreadable_bundle_loads_as_no_asset_without_hanging()
    {
        using var world = SharedWorld();
        // Two kinds of failure: a.bundle exists but holds no bundle and is loaded asynchronously,
        // while b.bundle is gone and is loaded synchronously.
        File.WriteAllText(Path.Combine(world.Packaged, "Main", "a.bundle"), "not a bundle");
        File.Delete(Path.Combine(world.Packaged, "Main", "b.bundle"));

        Assert.Null(world.Await(AssetComponent.LoadAsync("Assets/a.txt")));
        Assert.Null(AssetComponent.Load(out _, "Assets/b.txt"));

        Assert.Contains(world.Logs.Errors, e => e.Contains("b.bundle") && e.Contains("could not be read"));
        // A failed load still ends in Finish; staying in Loading would leave the awaiting caller
        // hanging.
        Assert.Equal(LoadState.Finish, Record(world, "Assets/a.txt").LoadState);
    }

    [Fact]
    public void Develop_mode_loads_nothing_but_still_hands_out_caller_handles()
    {
        using var world = SharedWorld(AssetLoadMode.Develop);

        Assert.Null(AssetComponent.Load("Assets/a.txt"));
        Assert.Null(AssetComponent.Load(out var handler, "Assets/a.txt"));
        Assert.Null(world.Await(AssetComponent.LoadAsync(out var asyncHandler, "Assets/a.txt")));
        Assert.Null(AssetComponent.LoadShader("Shaders/Sprite"));

        Assert.NotNull(handler);
        Assert.NotNull(asyncHandler);
        Assert.False(handler!.HaveHandler);
        // One error from each of the three asset loads above; the shader load reports with a text
        // of its own.
        Assert.Equal(3, world.Logs.Errors.Count(e => e == "加载资源: Assets/a.txt 失败(资源加载Develop模式只能在编辑器下运行)"));
        Assert.True(world.Logs.HasError("资源加载Develop模式只能在编辑器下运行"));
        // Scene loads have nothing to wait for in this mode, so the progress reads complete at
        // once.
        Assert.Equal(100, AssetComponent.LoadScene("Scenes/x.scene")!.GetProgress());
        Assert.Equal(100, world.Await(AssetComponent.LoadSceneAsync("Scenes/x.scene"))!.GetProgress());
        // Checked without driving the world: the task is already complete when it is returned.
        Assert.True(AssetComponent.LoadSceneAsync(out var sceneHandler, "Scenes/x.scene").IsCompletedSuccessfully);
        Assert.Equal(("Scenes/x.scene", "Main"), (sceneHandler!.AssetPath, sceneHandler.BundlePackageName));
    }

    [Fact]
    public void The_package_record_offers_the_same_loads_for_its_package()
    {
        using var world = SharedWorld();
        // Points the default at a package that is not there, so the loads below can only work if
        // the record passes its own name.
        AssetComponentConfig.DefaultBundlePackageName = "Other";
        var info = world.Info();

        Assert.Equal("Assets/a.txt", TextOf(info.Load("Assets/a.txt")));
        Assert.Equal("Assets/b.txt", info.Load<TextAsset>(out var handler, "Assets/b.txt")!.Text);
        Assert.Equal("Assets/c.txt", TextOf(world.Await(info.LoadAsync(out _, "Assets/c.txt"))));
        info.UnLoadByPath("Assets/a.txt");
        handler!.UnLoad();
        // Releasing by path removes the manager handle from its table.
        Assert.Empty(info.AllAssetLoadHandler);
        // The handle left is the one for c.txt, which was discarded and not released; the handle
        // for b.txt is gone.
        Assert.Single(info.UnLoadHandler);
    }
}
