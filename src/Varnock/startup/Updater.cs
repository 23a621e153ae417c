using System.Collections;
using GamePlay.Tool;
using Harbor;
using Lantern;
using Lantern.Networking;
using Lantern.UI;
using TapSdk.Update;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// The start-up driver. Its start routine, run once when it is first updated:
/// <list type="number">
/// <item>publishes itself as <see cref="Instance"/>; fetches the release store's version file;</item>
/// <item>a failed request (also one that receives nothing for <see cref="AssetComponentConfig.DownLoadIdleTimeout"/> seconds) shows "请检查网络" in the retry/quit box (retry asks again), and so does an unreadable version file with its own line;</item>
/// <item>the app's version equal to the file's (ordinal), or the <c>Develop</c> mode: <see cref="StartHotUpdate"/>;</item>
/// <item>otherwise the update panel shows the server's message (in the player's language when the file has it); its button starts the store update, and only that leads on
/// (a store update that did not happen shows the panel again).</item>
/// </list>
/// <see cref="StartHotUpdate"/> writes the bundle manager's configuration (nothing else in the start-up does),
/// keeps the driver's object across scene loads and starts the package update flow. A newer driver
/// (the start-up scene entered again) replaces a kept earlier one: the earlier one's update run is abandoned
/// (its download cancelled, its boxes and scene entry dropped), and the newer one's first run waits until it
/// has ended, since both write the same package folder.
/// </summary>
public sealed partial class Updater : ScriptComponent
{
    private const string NetworkNotice = "请检查网络";

    /// <summary>The running driver, set when its start routine begins.</summary>
    public static Updater? Instance;

    /// <summary>The package server used when the debug switch is off.</summary>
    public string releaseUrl = StartupSettings.ReleaseUrl;

    /// <summary>The package server used when the debug switch is on.</summary>
    public string debugUrl = StartupSettings.DebugUrl;

    /// <summary>The package server chosen by <see cref="StartHotUpdate"/>, ending in "/".</summary>
    [NonSerialized]
    public string? baseURL;

    /// <summary>The scene entered after the update, an asset path of the main package.</summary>
    public string gameScene = "Assets/HotUpdateResources/Scene/Game.scene";

    public string mainPackageName = StartupSettings.MainPackageName;

    /// <summary>The main package's key; empty when it is not scrambled.</summary>
    public string mainPackageKey = StartupSettings.MainPackageKey;

    /// <summary>The update check's rule: true compares the checksums of the files on the device.</summary>
    public bool mainPackageCheckCRC = StartupSettings.MainPackageCheckCRC;

    /// <summary>The load mode handed to the bundle manager.</summary>
    public AssetLoadMode mode = StartupSettings.LoadMode;

    /// <summary>The panel telling the player the app must be updated, hidden at start.</summary>
    public SceneObject? panel;

    /// <summary>The panel's label for the server's message.</summary>
    public Label? content;

    /// <summary>The panel's button that starts the store update.</summary>
    public Button? updateBtn;

    /// <summary>The game's id in the store.</summary>
    public string storeAppId = StartupSettings.StoreAppId;

    // The main package's update run going on (its task and the run itself), and whether a retry was pressed during it.
    private Task? _run;
    private PackageUpdateRun? _current;
    private bool _runAgain;

    // The replaced driver's run, which must have ended before this driver's first run starts.
    private Task _earlier = Task.CompletedTask;

    /// <summary>Ends the app (the network-error box's quit).</summary>
    public static void Quit() => Application.Quit();

    /// <summary>
    /// Runs the package update flow for the main package, reporting to the start-up scene's screen; called
    /// while a run is going, it runs the flow once more when that run has ended.
    /// </summary>
    public void StartUpdate()
    {
        var screen = SceneObject.FindObjectOfType<UpdateScreen>();
        if (screen is null)
        {
            Log.PrintError($"The start-up scene has no UpdateScreen, so package \"{mainPackageName}\" is not updated.");
            return;
        }
        screen.OnStart();
        // One run at a time: the network-error box's retry and the screen's can both be live, and a run
        // may still be ending after its box is shown (a failed download aborts its requests first). A
        // press meanwhile runs the update once more when that run has ended, so it is neither lost nor
        // run beside it (a second check would be refused; a second download would share the folder).
        if (_run is { IsCompleted: false })
        {
            _runAgain = true;
            return;
        }
        _run = OnMainThread(() => RunMainPackage(screen));
        TaskFaults.ReportFailure(_run, this);
    }

    private async Task RunMainPackage(UpdateScreen screen)
    {
        // Its failures were the earlier driver's to report; here only its end matters.
        await Task.WhenAny(_earlier);
        while (IsAlive(this))
        {
            _runAgain = false;
            _current = new PackageUpdateRun(mainPackageName, screen, mainPackageCheckCRC, null, mainPackageKey, gameScene);
            await OnMainThread(_current.RunAsync);
            if (!_runAgain)
                break;
        }
    }

    // Stops this driver's run for a driver replacing it; the task ends when the run (or the one it waited for) has.
    private Task AbandonRun()
    {
        _runAgain = false;
        _current?.Abandon();
        return _run ?? _earlier;
    }

    private void Awake()
    {
        // Started here, on the main thread, so worker threads can queue main-thread work from the first frame on.
        Loom.Initialize();
        if (Instance is { } earlier && earlier != this && IsAlive(earlier))
        {
            _earlier = earlier.AbandonRun();
            Destroy(earlier.SceneObject);
        }
        if (IsAlive(panel))
            panel!.SetActive(false);
    }

    private void OnDestroy()
    {
        AbandonRun();
        if (Instance == this)
            Instance = null;
    }

    private IEnumerator Start() => CheckVersion();

    private IEnumerator CheckVersion()
    {
        Instance = this;
        Log.Print("download");
        using var request = WebRequest.Get(StartupSettings.VersionFileUrl);
        // A store that takes the connection and never answers would otherwise hold the screen silent for ever.
        request.IdleTimeoutSeconds = AssetComponentConfig.DownLoadIdleTimeout;
        yield return request.Send();
        if (request.Error.Length > 0)
        {
            Log.PrintError($"The version file '{request.Url}' could not be fetched: {request.Error}");
            ShowRetry(FixedText.Of("startup.checkNetwork", NetworkNotice));
            yield break;
        }
        VersionFile file;
        try
        {
            file = VersionFile.Parse(request.Text, request.Url);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Error(e.Message);
            ShowRetry(PlayerTexts.VersionUnreadable);
            yield break;
        }
        if (string.Equals(Application.Version, file.Version, StringComparison.Ordinal) || mode == AssetLoadMode.Develop)
        {
            StartHotUpdate();
            yield break;
        }
        updateBtn?.Clicked.RemoveListener(OnUpdatePressed);
        updateBtn?.Clicked.AddListener(OnUpdatePressed);
        if (IsAlive(content))
            content!.Text = UpdateMessage(file);
        if (IsAlive(panel))
            panel!.SetActive(true);
    }

    // The message is the store's own text: a Chinese player reads "msg" as sent; a player of another language the
    // store's text in that language when the file has one, else the game's own line (the table's language resolved first).
    private static string UpdateMessage(VersionFile file)
    {
        var ownLine = FixedText.Of("update.message", file.Msg);
        return file.MessageIn(FixedText.PlayerLanguage) ?? ownLine;
    }

    private void OnUpdatePressed()
    {
        if (IsAlive(panel))
            panel!.SetActive(false);
        _ = UpdateClient();
    }

    private async Task UpdateClient()
    {
        try
        {
            if (await TapUpdate.UpdateGameAndFailToWebInTapTap(storeAppId))
            {
                StartHotUpdate();
                return;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        // The app is still outdated: the panel stays the way on, so the player can try again.
        if (IsAlive(panel))
            panel!.SetActive(true);
    }

    // A start-up that cannot go on says why and offers to try again or leave, instead of stopping on a silent screen.
    private void ShowRetry(string text)
    {
        if (MessageBox.Instance is { } box && IsAlive(box))
            box.Display(new Msg(text, () => StartRoutine(CheckVersion()), Quit, FixedText.Of("startup.retry", "重试"), FixedText.Of("startup.quit", "退出")));
        else if (NoticePanel.noticePanel is { } notice && IsAlive(notice))
            notice.Show(text, null);
    }

    private void StartHotUpdate()
    {
        var chosen = GlobalSymbol.Instance is { isDebug: true } ? debugUrl : releaseUrl;
        Tools.EnsureEndWith(ref chosen, "/");
        baseURL = chosen;
        AssetComponentConfig.AssetLoadMode = mode;
        AssetComponentConfig.BundleServerUrl = baseURL;
        AssetComponentConfig.DefaultBundlePackageName = mainPackageName;
        SceneObject.KeepAlive(SceneObject);
        StartUpdate();
    }
}
