/*
 * Tests the first step of the start-up: the version file is fetched and its version compared with
 * the app's before the package update may begin. Release packs a store with one file and a given
 * version, a test adjusts settings or the version file, and Build sets up the start-up that
 * RunUntil then steps. A match leads on to Done, a difference to the update panel, and a failed or
 * unreadable file to the retry box. Checks on BundleServerUrl and on requests for VersionLogs.txt
 * show that the update did not start too early.
 */
using System.Net;
using System.Net.Sockets;
using Harbor;
using Lantern;
using Varnock.Core;
using Varnock.Tests.Harbor;

namespace Varnock.Tests.Startup;

public sealed class VersionCheckTests : IDisposable
{
    private const string Message = "有新版本，请前往商店更新。";
    private readonly StartupWorld _w;

    public VersionCheckTests() => _w = new StartupWorld();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Call it before Build, so that the load mode and the packed store are in place when the
    /// start-up runs. One file is enough, as the tests look at requests and screens, not at
    /// content.
    /// </summary>
    private void Release(string version, AssetLoadMode mode = AssetLoadMode.Build)
    {
        StartupSettings.LoadMode = mode;
        _w.Store.Write("a.txt", "alpha").App(version, Message).Pack();
    }

    /// <summary>
    /// The comparison is exact: -RC and -rc differ, and a space before or after counts too. In
    /// Develop mode a different version, 1.0.1 against 1.0.0, still goes on.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", AssetLoadMode.Build, false)]
    [InlineData("1.0.1", "1.0.0", AssetLoadMode.Build, true)]
    [InlineData("1.0.1", "1.0.0", AssetLoadMode.Develop, false)]
    [InlineData("1.0.0-RC", "1.0.0-rc", AssetLoadMode.Build, true)]
    [InlineData(" 1.0.0", "1.0.0", AssetLoadMode.Build, true)]
    [InlineData("1.0.0 ", "1.0.0", AssetLoadMode.Build, true)]
    public void Only_an_exactly_equal_version_or_the_development_mode_starts_the_update_and_otherwise_the_panel_shows_the_message(
        string released, string app, AssetLoadMode mode, bool panel)
    {
        Release(released, mode);
        Application.Version = app;
        _w.Build();

        if (panel)
            _w.RunUntil(() => _w.Panel.ActiveSelf);
        else
            _w.RunUntil(() => _w.Done > 0);
        _w.Frames(5);

        Assert.Equal(panel, _w.Panel.ActiveSelf);
        Assert.Same(_w.Driver, Updater.Instance);
        if (panel)
        {
            Assert.Equal(Message, _w.PanelMessage.Text);
            // While the panel is up the server address is still the default and the package name
            // empty; they change only once the start-up goes on.
            Assert.Equal((AssetComponentConfig.DefaultBundleServerUrl, ""), (AssetComponentConfig.BundleServerUrl, AssetComponentConfig.DefaultBundlePackageName));
            Assert.Equal(0, _w.Requests("VersionLogs.txt"));
            Assert.False(_w.EnterButton.SceneObject.ActiveInHierarchy, "there is no way past the panel");
        }
        else
        {
            Assert.Equal((mode, _w.Store.PackageServerUrl, "Main"),
                (AssetComponentConfig.AssetLoadMode, AssetComponentConfig.BundleServerUrl, AssetComponentConfig.DefaultBundlePackageName));
            // Develop mode finishes without asking the server for the package's version log.
            Assert.Equal(mode == AssetLoadMode.Build ? 1 : 0, _w.Requests("VersionLogs.txt"));
        }
        Assert.Equal(1, _w.Requests("/Version/version.json"));
    }

    private const string EnglishLine = "A new version of the game is out. Please update it in the store to keep playing.";

    /// <summary>
    /// The second value is spliced in front of "msg", so it ends in a comma or is empty. Keys match
    /// in any case (EN-US serves en-gb), and a text that is no string, or a "messages" that is no
    /// object, counts as missing.
    /// </summary>
    public static TheoryData<string, string, string> MessageLanguages => new()
    {
        // the player's language, the version file's "messages" member, and the panel's message
        { "zh-cn", "\"messages\": {\"en-us\": \"Version 1.1 is out!\"}, ", Message },
        { "en-us", "\"messages\": {\"en-us\": \"Version 1.1 is out!\"}, ", "Version 1.1 is out!" },
        { "en-gb", "\"messages\": {\"fr-fr\": \"Nouvelle version\", \"EN-US\": \"Version 1.1 is out!\"}, ", "Version 1.1 is out!" },
        // The store has no English text: the game's own line rather than the Chinese.
        { "en-us", "", EnglishLine },
        { "en-us", "\"messages\": {\"zh-cn\": \"新版本\", \"en-us\": 3}, ", EnglishLine },
        { "en-us", "\"messages\": \"Version 1.1 is out!\", ", EnglishLine },
        // A language the game has no texts of is played in Chinese.
        { "fr-fr", "\"messages\": {\"fr-fr\": \"Nouvelle version\"}, ", Message },
    };

    [Theory]
    [MemberData(nameof(MessageLanguages))]
    public void The_update_panel_tells_the_stores_message_in_the_players_language(string language, string messages, string shown)
    {
        Release("1.1.0");
        // Release has to run first, because WriteAllText does not create the Version folder; this
        // text then takes the place of the packed version file.
        File.WriteAllText(Path.Combine(_w.Store.Server.Root, "Version", "version.json"), $"{{\"version\": \"1.1.0\", {messages}\"msg\": \"{Message}\"}}");
        Application.SystemLanguage = language;
        _w.Build();

        _w.RunUntil(() => _w.Panel.ActiveSelf);

        Assert.Equal(shown, _w.PanelMessage.Text);
        // The only report: a language the table lacks (the texts table's own).
        Assert.All(_w.World.Logs.Errors, e => Assert.Contains("不存在语言", e));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void The_panel_button_asks_the_store_once_and_only_its_true_answer_goes_on_with_the_update_else_the_panel_comes_back(bool? answer)
    {
        Release("1.1.0");
        _w.StoreUpdate.Answer = answer;
        _w.Build();
        _w.RunUntil(() => _w.Panel.ActiveSelf);

        _w.UpdateButton.Clicked.Invoke();
        // Only true leads to a finished update that can be waited for. For false, and for null,
        // which makes the double fail with an exception, the five frames alone must bring the
        // panel back.
        if (answer == true)
            _w.RunUntil(() => _w.Done > 0);
        _w.Frames(5);

        Assert.Equal(["224000"], _w.StoreUpdate.Opened);
        // An outdated app has no way on but the store update, so the player can try it again.
        Assert.Equal(answer != true, _w.Panel.ActiveSelf);
        Assert.Equal(answer == true ? _w.Store.PackageServerUrl : AssetComponentConfig.DefaultBundleServerUrl, AssetComponentConfig.BundleServerUrl);
        Assert.Equal(answer == true ? 1 : 0, _w.Done);
        Assert.Equal(answer is null, _w.World.Logs.Lines.Any(l => l.Text.Contains("the store client crashed")));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void The_package_server_ends_in_exactly_one_slash_and_the_debug_switch_changes_it_but_not_the_version_file(bool debug, bool slash, bool releaseUp)
    {
        Release("1.0.0");
        var closed = ClosedAddress();
        var good = slash ? _w.Store.PackageServerUrl : _w.Store.PackageServerUrl.TrimEnd('/');
        _w.Build(debug, d =>
        {
            // Without debug the debug address points at a closed port; with debug on and releaseUp
            // false the release address does. Picking the wrong one would then fail the update.
            // releaseUp has no effect without debug.
            d.releaseUrl = debug ? (releaseUp ? _w.Store.PackageServerUrl : closed) : good;
            d.debugUrl = debug ? good : closed;
        });

        _w.RunUntil(() => _w.Done > 0);

        Assert.Equal(_w.Store.PackageServerUrl, AssetComponentConfig.BundleServerUrl);
        Assert.Equal(_w.Store.PackageServerUrl, _w.Driver.baseURL);
        Assert.Equal(1, _w.Requests("/Version/version.json"));
        Assert.Equal(1, _w.Requests("VersionLogs.txt"));
    }

    [Theory]
    [InlineData("500", AssetLoadMode.Build)]
    [InlineData("closed", AssetLoadMode.Build)]
    [InlineData("silent", AssetLoadMode.Build)]
    [InlineData("500", AssetLoadMode.Develop)]
    [InlineData("closed", AssetLoadMode.Develop)]
    [InlineData("silent", AssetLoadMode.Develop)]
    public void A_failed_version_request_shows_the_network_box_and_nothing_follows_until_retry_in_every_mode(string failure, AssetLoadMode mode)
    {
        Release("1.0.0", mode);
        var closed = ClosedAddress();
        // Kept so that the retry at the end can reach the store again after a case has redirected
        // the address.
        var reachable = StartupSettings.VersionBaseUrl;
        using var silent = failure == "silent" ? new TcpListener(IPAddress.Loopback, 0) : null;
        switch (failure)
        {
            case "500":
                _w.Store.Server.Faults.FailFirst("/Version/version.json", 100, 500);
                break;
            case "closed":
                StartupSettings.VersionBaseUrl = closed;
                break;
            default:
                // A listener that is never accepted from: the system takes the connection, and nothing ever answers.
                silent!.Start();
                StartupSettings.VersionBaseUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
                // Shortens the idle limit, since a connection that is taken but never answered
                // ends only by timing out.
                AssetComponentConfig.DownLoadIdleTimeout = 0.5f;
                break;
        }
        _w.Build();

        _w.RunUntil(() => _w.Box.SceneObject.ActiveSelf);
        _w.Frames(20);

        Assert.Equal(("请检查网络", "重试", "退出"), (_w.Box.title!.Text, _w.Box.confirmText!.Text, _w.Box.cancelText!.Text));
        // Local is the mode in force before the check passes. It differs from both tested modes,
        // so the wait at the end cannot be met too soon.
        Assert.Equal((AssetLoadMode.Local, AssetComponentConfig.DefaultBundleServerUrl), (AssetComponentConfig.AssetLoadMode, AssetComponentConfig.BundleServerUrl));
        Assert.Equal(0, _w.Requests("VersionLogs.txt"));
        Assert.Equal(0, _w.Done);
        Assert.False(_w.Panel.ActiveSelf);
        Assert.DoesNotContain(_w.World.Logs.Lines, l => l.Text.StartsWith("[Varnock] 1", StringComparison.Ordinal));

        // The store is back: retry asks again and the start-up goes on.
        _w.Store.Server.Faults.Clear();
        StartupSettings.VersionBaseUrl = reachable;
        _w.Box.Confirm();
        _w.RunUntil(() => AssetComponentConfig.AssetLoadMode == mode);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"version\": \"1.0.0\"}")]
    [InlineData("{\"msg\": \"更新\"}")]
    [InlineData("{\"version\": 1, \"msg\": \"更新\"}")]
    [InlineData("{\"version\": null, \"msg\": \"更新\"}")]
    [InlineData("[\"1.0.0\", \"更新\"]")]
    public void An_unreadable_version_file_stops_the_start_up_with_the_reason_in_the_log_and_a_retry_box(string text)
    {
        Release("1.0.0");
        File.WriteAllText(Path.Combine(_w.Store.Server.Root, "Version", "version.json"), text);
        _w.Build();

        // The request count tells that the file was asked for, not that it was parsed, so twenty
        // frames follow for the log line and the box.
        _w.RunUntil(() => _w.Requests("/Version/version.json") == 1);
        _w.Frames(20);

        var error = Assert.Single(_w.World.Logs.Errors);
        Assert.Contains("version.json' cannot be read", error);
        Assert.True(_w.Box.SceneObject.ActiveSelf);
        Assert.Equal("版本信息读取失败，请稍后重试", _w.Box.title!.Text);
        Assert.False(_w.Panel.ActiveSelf);
        Assert.Equal(0, _w.Requests("VersionLogs.txt"));
    }

    [Theory]
    [InlineData("1.0.0", "资源版本号: v1.0.0")]
    [InlineData("", "初始版本")]
    public void The_screen_shows_the_app_version_when_it_starts_or_the_initial_version_when_there_is_none(string app, string shown)
    {
        Release("1.0.0");
        // With no version file within reach, the label can come only from the app's own version.
        StartupSettings.VersionBaseUrl = ClosedAddress();
        Application.Version = app;
        _w.Build();

        _w.Frames(1);

        Assert.Equal(shown, _w.Screen!.version!.Text);
    }

    [Fact]
    public void The_start_up_starts_the_main_thread_dispatcher_so_a_worker_thread_can_queue_work_first()
    {
        Release("1.0.0");
        StartupSettings.VersionBaseUrl = ClosedAddress();
        _w.Build();
        var ran = 0;

        // ran is 1 for the main thread, 2 for another and 0 while nothing has run. Join makes sure
        // the work is queued before a frame is stepped, and it returns only because queueing does
        // not wait for the main thread.
        var worker = new Thread(() => Loom.QueueOnMainThread(() => ran = Engine.MainThread.IsMainThread ? 1 : 2));
        worker.Start();
        worker.Join();
        _w.RunUntil(() => ran != 0);

        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The address is built while the listener is still
    /// open, and the listener is closed on return, so nothing listens there when a test connects.
    /// </summary>
    private static string ClosedAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }
}
