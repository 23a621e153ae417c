/*
 * Runs the package update against a loopback store and checks the callbacks it makes, the requests
 * it sends and the state it leaves. The usual path is to pack one or more versions, build the
 * scene without its driver, write the bundle manager's configuration by hand, start the update and
 * then enter through the login. Callbacks add prefixed strings to _events, so one list shows both
 * their content and their order. The configuration must be written after the world is created,
 * because StartupWorld's constructor puts other values there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Harbor;
using Lantern.Assets;
using Lantern.Scenes;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

public sealed partial class PackageUpdateFlowTests : IDisposable
{
    private const string NextScene = UpdateStore.AssetRoot + "Next.scene";
    private const string SceneText = "{\"format\": 1, \"objects\": [{\"id\": 1, \"name\": \"Arrived\", \"active\": true, \"layer\": 0, \"components\": []}]}";
    private readonly StartupWorld _w = new();
    private readonly List<string> _events = [];

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Group 1 is the speed, with exactly two decimals; the percentage may have none, one or two.
    /// "message:下载中...12.50KB/s, 进度：40.5%" matches.
    /// </summary>
    [GeneratedRegex(@"^message:下载中\.\.\.(\d+\.\d{2})(B|KB|MB)/s, 进度：\d+(\.\d{1,2})?%$")]
    private static partial Regex DownloadLine();

    /// <summary>
    /// The first pack gives version 1, which the local copy also holds; a later Pack moves only the
    /// store ahead.
    /// </summary>
    private void Ship() => _w.Store.Write("a.txt", "alpha").Write("b.txt", Bytes(40_000, 1)).Write("c.txt", Bytes(60_000, 2)).Pack();

    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private void BundleManagerAsTheDriverLeavesIt()
    {
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Build;
        AssetComponentConfig.BundleServerUrl = _w.Store.PackageServerUrl;
        AssetComponentConfig.DefaultBundlePackageName = UpdateStore.Package;
    }

    /// <summary>
    /// Starts an update and steps frames until it is done or the message box shows, so a run that
    /// stops at the box returns at once instead of waiting for the timeout. Build must have run
    /// first, since the wait reads the box.
    /// </summary>
    private void Run(string? key = "", string? nextScene = null, UpdateBundleDataInfo? record = null)
    {
        Updater.UpdatePackage(UpdateStore.Package, true, record, key, nextScene,
            m => _events.Add("message:" + m), p => _events.Add("progress:" + p.ToString(CultureInfo.InvariantCulture)),
            v => _events.Add("version:" + v), p => _events.Add("scene:" + p.ToString(CultureInfo.InvariantCulture)),
            () => _events.Add("entered"), () => _events.Add("failed"), () => _events.Add("done"));
        _w.StepUntil(() => _events.Contains("done") || _w.Box.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_store_one_version_ahead_shows_the_size_then_speed_and_percentage_and_ends_with_a_full_bar_and_an_empty_line()
    {
        Ship();
        // Three of the four files are new or changed; a.txt stays as it was, so its bundle must
        // not be fetched.
        _w.Store.Write("b.txt", Bytes(40_000, 3)).Write("c.txt", Bytes(60_000, 4)).Write("d.txt", Bytes(50_000, 5)).Pack();
        // Slows the transfer so that it spans several progress reports.
        _w.Store.Server.Faults.Throttle("*", 120_000);
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();

        Run();

        var bundles = _w.Store.StoreBundles();
        // The expected size is the sum of the packed bundles, not of the raw bytes written above.
        var size = new[] { "b.txt", "c.txt", "d.txt" }.Sum(f => bundles[_w.Store.BundleOf(f)].Size);
        Assert.Equal("version:资源版本号: v1.0.0-res2", _events[0]);
        Assert.Equal("message:需要更新, 大小: " + Tools.GetDisplaySize(size), _events[1]);
        // Cuts off the version and size lines in front and the three closing events, leaving only
        // what was reported during the download.
        var downloading = _events.Skip(2).SkipLast(3).ToList();
        var lines = downloading.Where(e => e.StartsWith("message:", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 2, "progress was reported more than once: " + string.Join(" | ", downloading));
        Assert.All(lines, l => Assert.Matches(DownloadLine(), l));
        Assert.Contains(lines, l => float.Parse(DownloadLine().Match(l).Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        // The prefix "progress:" has nine characters, so the slice leaves the number.
        var progress = downloading.Where(e => e.StartsWith("progress:", StringComparison.Ordinal)).Select(e => float.Parse(e[9..], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(lines.Count, progress.Count);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // Equal to its own sorted copy means the progress never goes back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        // The done callback comes before the full bar and the empty line. They are already in the
        // list because the wait looks at its condition only between frames.
        Assert.Equal(["done", "progress:1", "message:"], _events.TakeLast(3));
        // Leaves out the requests for text logs. A bundle may be requested more than once and in
        // any order, hence the distinct, sorted paths.
        var fetched = _w.Store.Server.Log.Entries.Where(e => !e.Path.EndsWith(".txt", StringComparison.Ordinal)).Select(e => e.Path).Distinct().Order();
        Assert.Equal(new[] { "b.txt", "c.txt", "d.txt" }.Select(f => "/BundleData/Main/" + _w.Store.BundleOf(f)).Order(), fetched);
        Assert.Equal(1, PackageUpdateRun.SubscriptionCount);
    }

    [Fact]
    public void With_nothing_to_download_the_bar_is_full_the_line_empty_and_no_bundle_is_asked_for()
    {
        Ship();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();

        Run();

        Assert.Equal(["version:资源版本号: v1.0.0-res1", "done", "progress:1", "message:"], _events);
        Assert.All(_w.Store.Server.Log.Entries, e => Assert.Equal("/BundleData/Main/VersionLogs.txt", e.Path));
    }

    [Fact]
    public void Outside_the_build_mode_the_remote_version_is_minus_one_and_nothing_is_downloaded()
    {
        Ship();
        _w.Store.Write("b.txt", "changed").Pack();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();
        // Has to follow the call above, which sets the build mode.
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;

        Run();

        // The store is at version 2, yet the remote version reads -1 and the run ends as if there
        // were nothing to fetch.
        Assert.Equal(["version:资源版本号: v1.0.0-res-1", "done", "progress:1", "message:"], _events);
        Assert.DoesNotContain(_w.Store.Server.Log.Entries, e => e.Path.EndsWith(".bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_empty_key_and_no_next_scene_entering_initialises_the_package_unscrambled_and_goes_no_further()
    {
        Ship();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();
        Run(key: "");
        _events.Clear();

        _w.Enter();
        _w.StepUntil(() => AssetComponent.BundleNameToRuntimeInfo.TryGetValue(UpdateStore.Package, out var info) && info.LoadFileDic.ContainsKey(UpdateStore.AssetRoot + "a.txt"));
        // Gives a late callback time to arrive; without these frames the empty list below would
        // prove little.
        for (var i = 0; i < 20; i++)
            _w.World.Frame();

        Assert.Null(_w.World.Info().SecretKey);
        Assert.Equal("alpha", AssetComponent.Load<TextAsset>(UpdateStore.AssetRoot + "a.txt")!.Text);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Two packs put the store at 2 while the local log says 1. Deleting that log turns the local
    /// version into 0, not -1, which stands for the package the server lacks.
    /// </summary>
    [Theory]
    [InlineData("Other", false, -1, -1)]
    [InlineData("Main", false, 1, 2)]
    [InlineData("Main", true, 0, 2)]
    public void Local_and_remote_versions_are_minus_one_for_a_package_the_server_lacks_and_zero_without_a_local_log(
        string package, bool noLocalLog, int local, int remote)
    {
        Ship();
        _w.Store.Write("b.txt", "changed").Pack();
        BundleManagerAsTheDriverLeavesIt();
        if (noLocalLog)
            File.Delete(Path.Combine(_w.World.Packaged, "Main", "VersionLogs.txt"));

        var versions = (_w.World.Await(Updater.GetLocalPackageVersion(package, null)), _w.World.Await(Updater.GetRemotePackageVersion(package, null)));

        Assert.Equal((local, remote), versions);
    }

    [Fact]
    public void Clearing_a_package_removes_only_an_empty_folder()
    {
        BundleManagerAsTheDriverLeavesIt();
        var folder = Path.Combine(_w.World.Persistent, "Extra");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "kept.txt"), "x");

        // A folder with a file in it throws and is kept. Once empty it is removed, and a further
        // call on the missing folder does nothing.
        Assert.Throws<IOException>(() => Updater.ClearPackage("Extra"));
        File.Delete(Path.Combine(folder, "kept.txt"));
        Updater.ClearPackage("Extra");
        Updater.ClearPackage("Extra");

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void The_next_scene_is_entered_once_through_the_login_even_after_a_second_run_and_a_second_press()
    {
        _w.Store.Write("a.txt", "alpha").Write("Next.scene", SceneText).Pack();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();
        // Both runs share this receiver, so a callback subscribed twice would show up as a doubled
        // entry in the same list.
        var receiver = new BaseUpdater(m => _events.Add("message:" + m), null, null, p => _events.Add("scene"), () => _events.Add("entered"), () => _events.Add("failed"), () => _events.Add("done"));

        Updater.UpdatePackage(UpdateStore.Package, receiver, true, "", NextScene);
        _w.StepUntil(() => _events.Count(e => e == "done") == 1);
        Updater.UpdatePackage(UpdateStore.Package, receiver, true, "", NextScene);
        _w.StepUntil(() => _events.Count(e => e == "done") == 2);
        _w.Enter();
        // Enter has already pressed the button once; this second press must not start another
        // entry.
        _w.EnterButton.Clicked.Invoke();
        _w.StepUntil(() => _events.Contains("entered"));
        // Leaves time for a second entry to show itself before the counts are taken.
        for (var i = 0; i < 30; i++)
            _w.World.Frame();

        Assert.Equal(1, PackageUpdateRun.SubscriptionCount);
        Assert.Equal(1, _events.Count(e => e == "entered"));
        Assert.Equal(1, _events.Count(e => e == "message:加载场景"));
        Assert.Contains("scene", _events);
        Assert.Equal(NextScene, SceneManager.ActiveScene.Path);
        Assert.NotNull(Lantern.SceneObject.Find("Arrived"));
    }

    [Fact]
    public void A_package_that_cannot_be_initialised_is_reported_and_its_scene_is_not_entered()
    {
        _w.Store.Write("a.txt", "alpha").Write("Next.scene", SceneText).Pack();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();
        Run(nextScene: NextScene);
        // Deleted only after the update has finished, so the failure falls on the initialisation
        // that entering starts.
        File.Delete(Path.Combine(_w.World.Packaged, "Main", "FileLogs.txt"));
        _events.Clear();

        _w.Enter();
        _w.StepUntil(() => _events.Contains("failed"));

        Assert.Equal(["message:资源初始化失败，请重试", "failed"], _events);
        Assert.False(AssetComponent.BundleNameToRuntimeInfo.ContainsKey(UpdateStore.Package), "a half-read package stays registered");
        Assert.NotEqual(NextScene, SceneManager.ActiveScene.Path);
    }

    [Fact]
    public void A_package_initialised_before_a_download_is_read_again_so_its_new_assets_are_found()
    {
        Ship();
        _w.Build(debug: true, driver: false);
        BundleManagerAsTheDriverLeavesIt();
        // Registers the package while it does not yet know new.txt.
        Assert.True(_w.World.Init());
        _w.Store.Write("new.txt", "fresh").Pack();

        Run();
        _w.Enter();
        // The package is registered from the start here, so it is the check for the new key that
        // waits for the second read.
        _w.StepUntil(() => AssetComponent.BundleNameToRuntimeInfo.TryGetValue(UpdateStore.Package, out var info) && info.LoadFileDic.ContainsKey(UpdateStore.AssetRoot + "new.txt"));

        Assert.Equal("fresh", AssetComponent.Load<TextAsset>(UpdateStore.AssetRoot + "new.txt")!.Text);
    }
}
