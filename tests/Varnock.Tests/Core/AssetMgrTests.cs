/*
 * Checks AssetMgr's loading, unloading and scene changes against a small package built for each
 * test. AssetMgr keeps a handle for every successful load in a static cache, and the reference
 * count on the file's record shows whether those handles are still held. RemoveUnusedAssets and a
 * successful non-additive scene load release the cache. Because the cache outlives a single test,
 * World empties it before handing over the package, and the tests dispose the world when they end.
 * Asynchronous work moves on only while the world's frames are run, through Await, RunUntil or
 * Frame.
 */
using Harbor;
using Lantern.Assets;
using Lantern.Scenes;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Core;

public class AssetMgrTests
{
    private const string ScenePath = "Scenes/Level.scene";
    private const string AssetPath = "Assets/a.txt";

    /// <summary>
    /// Builds and initialises a package with two text assets and an empty scene, each in its own
    /// bundle. The caller owns the result and must dispose it.
    /// </summary>
    private static HarborWorld World()
    {
        var world = new HarborWorld();
        // Each index entry ties a path to its bundle, as in <Assets/b.txt|b.bundle>, and uses the
        // same names as the Bundle and Scene calls that follow.
        world.Package()
            .Index($"<{AssetPath}|a.bundle>\n<Assets/b.txt|b.bundle>\n<{ScenePath}|level.bundle>")
            .Bundle("a.bundle", AssetPath)
            .Bundle("b.bundle", "Assets/b.txt")
            .Scene("level.bundle", ScenePath, "{\"objects\":[]}");
        Assert.True(world.Init());
        // Whatever earlier tests left in the cache belongs to packages that are gone.
        AssetMgr.RemoveUnusedAssets();
        // Drops the lines logged during set-up, so a test that counts errors starts from none.
        world.Logs.Clear();
        return world;
    }

    [Theory]
    [InlineData(AssetLoadMode.Develop, false)]
    [InlineData(AssetLoadMode.Local, true)]
    [InlineData(AssetLoadMode.Build, true)]
    public void Runtime_mode_is_off_only_without_bundles(AssetLoadMode mode, bool expected)
    {
        // The mode is static, so it is put back in the finally block; otherwise a failed assertion
        // would leave it changed for later tests.
        var previous = AssetComponentConfig.AssetLoadMode;
        AssetComponentConfig.AssetLoadMode = mode;
        try
        {
            Assert.Equal(expected, AssetMgr.RuntimeMode);
        }
        finally
        {
            AssetComponentConfig.AssetLoadMode = previous;
        }
    }

    [Fact]
    public void Each_load_holds_its_own_handle_until_the_cache_is_released()
    {
        using var world = World();
        var record = world.Info().LoadFileDic[AssetPath];

        var first = AssetMgr.Load<TextAsset>(AssetPath);
        // The three ways of loading return the same asset object, but each adds a handle with its
        // own id, so the file's count reaches 3 and not 1.
        var second = AssetMgr.Load(AssetPath, "Main");
        var third = world.Await(AssetMgr.LoadAsync(AssetPath, typeof(TextAsset)));

        Assert.Equal(AssetPath, first!.Text);
        Assert.Same(first, second);
        Assert.Same(first, third);
        Assert.Equal(3, AssetMgr.CachedHandlers.Count);
        Assert.Equal(3, AssetMgr.CachedHandlers.Select(h => h.UniqueId).Distinct().Count());
        Assert.Equal(3, record.RefCount);

        AssetMgr.RemoveUnusedAssets();

        Assert.Empty(AssetMgr.CachedHandlers);
        Assert.Equal(0, record.RefCount);
        // Releasing the handles brings the count to 0 but does not destroy the asset object
        // itself.
        Assert.All(new[] { first }, a => Assert.False(a.IsDestroyed));
    }

    [Fact]
    public void A_load_from_a_package_that_is_not_initialised_adds_nothing()
    {
        using var world = World();

        Assert.Null(AssetMgr.Load(AssetPath, "Nope"));
        Assert.Null(world.Await(AssetMgr.LoadAsync<TextAsset>(AssetPath, "Nope")));

        Assert.Empty(AssetMgr.CachedHandlers);
        // One error for each of the two loads. The asynchronous one also completes with null
        // instead of throwing.
        Assert.Equal(2, world.Logs.Errors.Count(e => e == "Nope分包没有初始化"));
    }

    [Fact]
    public void Async_load_is_cached_once_it_completes()
    {
        using var world = World();

        var loading = AssetMgr.LoadAsync<TextAsset>(AssetPath);
        // No frame has been run since the call, so the load cannot have completed and nothing may
        // be cached yet.
        Assert.Empty(AssetMgr.CachedHandlers);
        var asset = world.Await(loading);

        Assert.Equal(AssetPath, asset!.Text);
        Assert.Single(AssetMgr.CachedHandlers);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Main")]
    public void Unload_releases_the_managers_own_handle_in_the_default_package(string? package)
    {
        using var world = World();
        // Loaded through AssetComponent, so the handle sits in the package's AllAssetLoadHandler,
        // which is where Unload looks. An empty or null package name leads to the same package as
        // "Main".
        AssetComponent.Load(AssetPath);
        Assert.True(world.Info().AllAssetLoadHandler.ContainsKey(AssetPath));

        AssetMgr.Unload(AssetPath, package);

        Assert.False(world.Info().AllAssetLoadHandler.ContainsKey(AssetPath));
        Assert.Equal(0, world.Info().LoadFileDic[AssetPath].RefCount);
    }

    [Fact]
    public void Unload_of_a_path_loaded_only_here_leaves_its_cached_handle()
    {
        using var world = World();
        AssetMgr.Load(AssetPath);

        // The handle from AssetMgr.Load is held in CachedHandlers and not in the package's
        // dictionary, so Unload finds nothing, logs an error and leaves the count at 1. Releasing
        // the cache is what lets go of such a handle.
        AssetMgr.Unload(AssetPath);

        Assert.True(world.Logs.HasError("卸载没有找到这个资源的Handler: " + AssetPath));
        Assert.Single(AssetMgr.CachedHandlers);
        Assert.Equal(1, world.Info().LoadFileDic[AssetPath].RefCount);
    }

    [Fact]
    public void Async_scene_load_reports_progress_then_one_then_finishes_with_the_cache_released()
    {
        using var world = World();
        var before = AssetMgr.Load(AssetPath);
        var events = new List<string>();
        SceneLoadOperation? finished = null;
        Asset? loadedInCallback = null;

        // Progress is sorted into three kinds: below 0.9, exactly 1, and anything else as "bad". A
        // report of 0.95 would therefore appear in the event list and fail the comparison.
        AssetMgr.LoadSceneAsync(ScenePath,
            loadingCallback: p => events.Add(p < 0.9f ? "progress" : p == 1f ? "one" : "bad " + p),
            finishedCallback: op =>
            {
                events.Add("finished");
                finished = op;
                Assert.Equal(ScenePath, SceneManager.ActiveScene.Path);
                // The cache is already empty when this callback runs, so what it loads next is not
                // swept away; the count of 1 for b.txt at the end confirms it.
                Assert.Empty(AssetMgr.CachedHandlers);
                loadedInCallback = AssetMgr.Load("Assets/b.txt");
            });
        world.RunUntil(() => finished is not null);

        // Progress below 0.9 for as long as the scene is parsed (which may be over before the first look).
        Assert.Equal(new[] { "one", "finished" }, events.SkipWhile(e => e == "progress"));
        // An empty error text means that the load succeeded.
        Assert.Equal("", finished!.Error);
        Assert.Equal(0, world.Info().LoadFileDic[AssetPath].RefCount);
        Assert.Equal(1, world.Info().LoadFileDic["Assets/b.txt"].RefCount);
        Assert.Single(AssetMgr.CachedHandlers);
        Assert.NotNull(before);
        Assert.NotNull(loadedInCallback);
    }

    [Fact]
    public void What_the_new_scene_loads_while_it_wakes_stays_after_the_async_load_released_the_cache()
    {
        using var world = World();
        AssetMgr.Load(AssetPath);
        SceneLoadOperation? finished = null;
        Asset? loadedWaking = null;
        // A named local function, so the same handler can be removed again. The event is static,
        // and a handler left behind would load assets during later tests.
        void Waking(Scene scene, LoadSceneMode mode) => loadedWaking = AssetMgr.Load("Assets/b.txt");
        SceneManager.SceneLoaded += Waking;
        try
        {
            AssetMgr.LoadSceneAsync(ScenePath, finishedCallback: op => finished = op);
            world.RunUntil(() => finished is not null);
        }
        finally
        {
            SceneManager.SceneLoaded -= Waking;
        }

        Assert.NotNull(loadedWaking);
        Assert.Equal(0, world.Info().LoadFileDic[AssetPath].RefCount);
        // The old cache has to be released before the new scene wakes. Released afterwards, it
        // would take b.txt with it and this count would be 0.
        Assert.Equal(1, world.Info().LoadFileDic["Assets/b.txt"].RefCount);
        Assert.Single(AssetMgr.CachedHandlers);
        Assert.False(loadedWaking!.IsDestroyed);
    }

    [Fact]
    public void A_progress_callback_that_throws_is_reported_and_the_scene_still_enters()
    {
        using var world = World();
        SceneLoadOperation? finished = null;

        AssetMgr.LoadSceneAsync(ScenePath,
            loadingCallback: p => throw new InvalidOperationException("progress bar gone at " + p),
            finishedCallback: op => finished = op);
        world.RunUntil(() => finished is not null);

        Assert.Equal("", finished!.Error);
        Assert.Equal(ScenePath, SceneManager.ActiveScene.Path);
        // Only the report at 1 is looked for, since the earlier progress reports may not come at
        // all when the scene is parsed quickly.
        Assert.Contains(world.Logs.Lines, l => l.Level == Lantern.Logging.LogLevel.Exception && l.Text.Contains("progress bar gone at 1"));
    }

    [Fact]
    public void Additive_scene_load_keeps_the_open_scenes()
    {
        using var world = World();
        // Opened beforehand, so that there is a scene the additive load could wrongly close.
        var open = SceneManager.CreateScene("Open");
        SceneLoadOperation? finished = null;

        AssetMgr.LoadSceneAsync(ScenePath, additive: true, finishedCallback: op => finished = op);
        world.RunUntil(() => finished is not null);

        Assert.Contains(open, SceneManager.LoadedScenes);
        Assert.Contains(SceneManager.LoadedScenes, s => s.Path == ScenePath);
    }

    [Fact]
    public void Failed_async_scene_load_keeps_the_cache_and_reports_its_error()
    {
        using var world = World();
        AssetMgr.Load(AssetPath);
        SceneLoadOperation? finished = null;

        AssetMgr.LoadSceneAsync("Scenes/Missing.scene", finishedCallback: op => finished = op);
        world.RunUntil(() => finished is not null);

        Assert.NotEqual("", finished!.Error);
        // The old scene stays when the load fails and may still use its assets, so the handle must
        // survive. The finished callback runs all the same and carries the error.
        Assert.Single(AssetMgr.CachedHandlers);
        Assert.Contains(world.Logs.Errors, e => e.Contains(finished.Error, StringComparison.Ordinal));
    }

    [Fact]
    public void Sync_scene_load_enters_the_scene_next_frame_and_releases_the_cache()
    {
        using var world = World();
        AssetMgr.Load(AssetPath);

        AssetMgr.LoadScene(ScenePath);
        // The cache is released within the call itself, while the scene becomes active only in the
        // next frame.
        Assert.Empty(AssetMgr.CachedHandlers);
        world.Frame();

        Assert.Equal(ScenePath, SceneManager.ActiveScene.Path);
        Assert.Equal(0, world.Info().LoadFileDic[AssetPath].RefCount);
        // The scene's own file is still referenced: releasing the cache does not let go of the
        // scene just entered.
        Assert.True(world.Info().LoadFileDic[ScenePath].RefCount > 0);
    }
}
