/*
 * Drives the start-up update into failures and interruptions and checks that the player gets past
 * them with a retry. The constructor packs a store with two files; a test then sets up its fault,
 * calls Build, and steps frames with RunUntil until the box or the start button shows. Done counts
 * finished updates and Requests counts what the server was asked, so a retry shows as a rise in
 * one or both. Faults that the first check has to meet must be in place before its frames run.
 */
using Harbor;
using Lantern;
using Lantern.Logging;
using Lantern.Scenes;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

public sealed class UpdateFailureTests : IDisposable
{
    private readonly StartupWorld _w = new();

    public UpdateFailureTests() => _w.Store.Write("a.txt", "alpha").Write("b.txt", "beta").Pack();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_package_the_server_cannot_give_shows_the_network_error_box_whose_retry_asks_again_and_whose_quit_ends_the_app()
    {
        // A thousand failures outlast both the first check and the retry, so the box comes back
        // after Confirm.
        _w.Store.Server.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", 1000, 503);
        var quits = 0;
        Application.Quitting += () => quits++;
        _w.Build();

        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        Assert.Equal(("网络错误", "重试", "退出"), (_w.Box.title!.Text, _w.Box.confirmText!.Text, _w.Box.cancelText!.Text));
        var asked = _w.Requests("VersionLogs.txt");
        _w.Box.Confirm();
        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        // The wait above could also end on a box that never closed; the higher request count
        // proves that a second check ran.
        Assert.True(_w.Requests("VersionLogs.txt") > asked, "retry ran a new check");
        Assert.Equal(0, _w.Done);

        _w.Box.Cancel();

        Assert.Equal(1, quits);
        Assert.False(_w.Box.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("log", "检查更新失败：服务器上的资源信息有误")]
    [InlineData("bundle", "下载失败：网络异常，请检查网络后重试")]
    [InlineData("folder", "检查更新失败：无法写入游戏数据")]
    public void A_failed_check_or_download_shows_the_retry_box_with_the_reason_and_a_retry_after_the_fault_finishes_the_update(string fault, string title)
    {
        _w.Store.Write("b.txt", "beta, changed").Pack();
        // A file where the package's folder must be: the check cannot write its checksum log there.
        var blocker = Path.Combine(_w.World.Persistent, "Main");
        // The corrupt log and the 503 answers are limited by their counts and run out, so a retry
        // can pass without help. The blocking file stays until it is deleted by hand further down.
        if (fault == "log")
            _w.Store.Server.Faults.Corrupt("/BundleData/Main/VersionLogs.txt", 1);
        else if (fault == "bundle")
            _w.Store.Server.Faults.FailFirst("/BundleData/Main/" + _w.Store.BundleOf("b.txt"), 3, 503);
        else
            File.WriteAllText(blocker, "");
        _w.Build();

        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        Assert.Equal((title, "重试", "退出"), (_w.Box.title!.Text, _w.Box.confirmText!.Text, _w.Box.cancelText!.Text));
        Assert.Equal(0, _w.Done);
        _w.Frames(10);
        Assert.True(_w.Box.SceneObject.ActiveSelf, "the box is shown once and stays");

        if (fault == "folder")
            File.Delete(blocker);
        _w.Box.Confirm();
        _w.RunUntil(() => _w.Done == 1);

        Assert.Equal("beta, changed", File.ReadAllText(_w.Store.ContentFile("b.txt")));
        Assert.True(File.Exists(_w.Store.Downloaded(_w.Store.BundleOf("b.txt"))));
        Assert.Equal(("", 1f), (_w.Screen!.progressText!.Text, _w.Screen.progressBar!.Value));
    }

    [Fact]
    public void Too_little_free_space_tells_how_much_the_update_still_needs_with_room_for_the_files_in_flight_and_a_retry_after_freeing_it_finishes()
    {
        _w.Store.Write("a.txt", "alpha, changed").Write("b.txt", "beta, changed").Pack();
        var bundles = _w.Store.StoreBundles();
        var sizes = new[] { bundles[_w.Store.BundleOf("a.txt")].Size, bundles[_w.Store.BundleOf("b.txt")].Size };
        const long free = 10;
        // Replaced before Build so that the first run sees a nearly full disk. With bundles of 100
        // and 150 bytes, for example, the box would ask for 2 * 250 - 10 = 490 bytes more.
        DiskSpace.AvailableBytes = _ => free;
        _w.Build();

        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);

        // Both files are in flight at once, each first written beside its place: twice their size.
        Assert.Equal("下载失败：存储空间不足，还需 " + Tools.GetDisplaySize(2 * sizes.Sum() - free), _w.Box.title!.Text);
        Assert.Equal(0, _w.Done);
        // Exactly the needed amount and not a byte more, so the test also fixes the limit: equal
        // space is enough.
        DiskSpace.AvailableBytes = _ => 2 * sizes.Sum();
        _w.Box.Confirm();
        _w.RunUntil(() => _w.Done == 1);
        Assert.True(File.Exists(_w.Store.Downloaded(_w.Store.BundleOf("b.txt"))));
    }

    [Fact]
    public void A_retry_pressed_between_frames_from_a_context_resuming_on_worker_threads_runs_the_update_on_the_main_thread()
    {
        // The first run uses up these failures and shows the box, so the retry meets a working
        // server.
        _w.Store.Server.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", AssetComponentConfig.ReDownLoadCount, 503);
        _w.Build();
        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        var onMainThread = new List<bool>();
        // Subscribed only after the first run has failed, so the list holds the retry's result
        // alone; [true] below means one finish, on the main thread.
        _w.Screen!.onUpdateDone += () => onMainThread.Add(Engine.MainThread.IsMainThread);

        var previous = SynchronizationContext.Current;
        // An await started inside Confirm can capture the current context and would then resume on
        // a pool thread. The swap covers that call alone, and the finally block puts the old
        // context back before frames are stepped again.
        SynchronizationContext.SetSynchronizationContext(new ThreadPoolContext());
        try
        {
            _w.Box.Confirm();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        _w.RunUntil(() => _w.Done == 1);

        Assert.Equal([true], onMainThread);
    }

    [Fact]
    public void A_retry_pressed_while_a_run_is_still_checking_runs_the_update_once_more_after_it_and_never_beside_it()
    {
        _w.Store.Server.Faults.FailFirst("/BundleData/Main/VersionLogs.txt", AssetComponentConfig.ReDownLoadCount, 503);
        _w.Build();
        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        _w.Screen!.OnUpdateFailed();
        var asked = _w.Requests("VersionLogs.txt");

        // The box's retry starts a check; the screen's retry, pressed before that check has its answer, waits for it.
        _w.Box.Confirm();
        _w.Driver.StartUpdate();
        _w.RunUntil(() => _w.Done == 2);
        _w.Frames(10);

        Assert.Equal(2, _w.Done);
        // One request for each of the two runs. The ten frames before this give a third run time
        // to appear, which would raise the count.
        Assert.Equal(asked + 2, _w.Requests("VersionLogs.txt"));
        Assert.False(_w.Box.SceneObject.ActiveSelf, "no check was refused");
        Assert.DoesNotContain(_w.World.Logs.Lines, l => l.Level == LogLevel.Exception || l.Text.Contains("already running", StringComparison.Ordinal));
        Assert.False(_w.Screen.buttonStart!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_start_up_scene_entered_again_during_a_download_ends_the_earlier_drivers_run_before_the_newer_one_updates()
    {
        // Random bytes hardly compress, so the bundle stays large enough to be caught half-way;
        // the fixed seed gives the same bytes each time.
        var body = new byte[60_000];
        new Random(7).NextBytes(body);
        _w.Store.Write("b.txt", body).Pack();
        // Slow enough that the earlier driver is still receiving the bundle when it is replaced.
        _w.Store.Server.Faults.Throttle("*", 20_000);
        _w.Build();
        var earlier = _w.Screen!;
        _w.RunUntil(() => earlier.progressText!.Text.StartsWith("下载中", StringComparison.Ordinal) && _w.Store.Server.RequestsInFlight > 0);

        _w.Store.Server.Faults.Clear();
        _w.Build();
        // Until the store has been quiet for a while: an earlier run still going would end meanwhile.
        var quiet = 0;
        // The counter starts once an update is done, goes up by one for each check with no request
        // in flight and drops to 0 on a busy one: 59 quiet checks and then a request start it
        // over. Sixty in a row end the wait.
        _w.RunUntil(() => _w.Done >= 1 && (quiet = _w.Store.Server.RequestsInFlight == 0 ? quiet + 1 : 0) >= 60);

        Assert.Equal(1, _w.Done);
        Assert.False(_w.Box.SceneObject.ActiveSelf, "the abandoned run showed no box");
        Assert.Equal(1, _w.World.Logs.Lines.Count(l => l.Text == "下载完成"));
        Assert.DoesNotContain(_w.World.Logs.Lines, l => l.Level == LogLevel.Exception || l.Text.Contains("写入文件失败", StringComparison.Ordinal) || l.Text.Contains("下载资源失败", StringComparison.Ordinal));
        Assert.True(File.Exists(_w.Store.Downloaded(_w.Store.BundleOf("b.txt"))));
    }

    [Fact]
    public void A_failed_initialise_shows_the_start_button_in_place_of_the_bar_and_the_button_runs_the_update_again_which_repairs_the_package()
    {
        // No scene to enter: a package that initialises is the end of the way in.
        _w.Build(debug: true, adjust: d => d.gameScene = "");
        _w.RunUntil(() => _w.Done == 1);
        // Removed after the update has finished, so it is the initialise step behind Enter that
        // meets the gap, not the check.
        File.Delete(Path.Combine(_w.World.Packaged, "Main", "FileLogs.txt"));

        _w.Enter();
        _w.RunUntil(() => _w.Screen!.buttonStart!.SceneObject.ActiveSelf);

        Assert.Equal("资源初始化失败，请重试", _w.Screen!.progressText!.Text);
        Assert.False(_w.Screen.progressBar!.SceneObject.ActiveSelf);
        var fetched = _w.Requests("FileLogs.txt");
        _w.Driver.StartUpdate();
        // No frame is stepped between the call and these two checks: StartUpdate has to swap the
        // button for the bar before it returns.
        Assert.False(_w.Screen.buttonStart!.SceneObject.ActiveSelf);
        Assert.True(_w.Screen.progressBar.SceneObject.ActiveSelf);
        _w.RunUntil(() => _w.Done == 2);

        // The retry took the package's logs from the server again, so the package now initialises.
        Assert.Equal(fetched + 1, _w.Requests("FileLogs.txt"));
        _w.Enter();
        _w.RunUntil(() => AssetComponent.BundleNameToRuntimeInfo.ContainsKey("Main"));
        Assert.False(_w.Screen.buttonStart.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_lets_the_package_go_and_says_so_and_the_next_check_takes_its_logs_again()
    {
        // The fixture's package has no game scene: as after an index file on the device lost it.
        _w.Build(debug: true);
        _w.RunUntil(() => _w.Done == 1);

        _w.Enter();
        _w.RunUntil(() => _w.Screen!.buttonStart!.SceneObject.ActiveSelf);

        Assert.Equal("资源初始化失败，请重试", _w.Screen!.progressText!.Text);
        Assert.False(AssetComponent.BundleNameToRuntimeInfo.ContainsKey("Main"), "the texts are read from the app's own copy again");
        // The failed scene load has set the local version log back to its initial line. That is
        // why the next check asks for FileLogs.txt again although nothing changed in the store.
        Assert.Equal("INIT|0\n", File.ReadAllText(_w.Store.Downloaded("VersionLogs.txt")));
        var fetched = _w.Requests("FileLogs.txt");
        _w.Driver.StartUpdate();
        _w.RunUntil(() => _w.Done == 2);
        Assert.Equal(fetched + 1, _w.Requests("FileLogs.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(_w.Store.StorePackage, "VersionLogs.txt")).TrimEnd('\n'), File.ReadAllText(_w.Store.Downloaded("VersionLogs.txt")).TrimEnd('\n'));
    }

    [Fact]
    public void The_driver_is_kept_in_the_game_scene_and_its_screen_goes_on_stepping_the_bundle_manager()
    {
        _w.Build(debug: true);
        _w.RunUntil(() => _w.Done == 1);
        SceneManager.SetBuildList([BuildScene.FromText("Assets/Empty.scene", "{\"format\": 1, \"objects\": []}")]);
        SceneManager.LoadScene(0);
        _w.Frames(2);

        // The old scene is gone by now, so this one-second wait completes only if something that
        // outlived it still steps the timers.
        var wait = TimeAwaitHelper.AwaitTime(1f);
        _w.RunUntil(() => wait.IsCompleted);

        Assert.True(EngineObject.IsAlive(_w.Driver));
        Assert.Equal("Assets/Empty.scene", SceneManager.ActiveScene.Path);
        Assert.False(EngineObject.IsAlive(_w.Panel), "the start-up scene's own objects are gone");
        // These two calls pass by not throwing, although the start-up scene's own objects no
        // longer exist.
        _w.Screen!.OnMessage("after the scene change");
        _w.Screen.OnProgress(0.5f);
    }

    // Resumes every continuation on the thread pool, as a test framework's context or a worker's does.
    private sealed class ThreadPoolContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => ThreadPool.QueueUserWorkItem(_ => d(state));

        /// <summary>
        /// The inherited method returns a plain SynchronizationContext, and awaiting a task does
        /// not capture a context of that exact type, so a copy has to keep this one.
        /// </summary>
        public override SynchronizationContext CreateCopy() => this;
    }
}
