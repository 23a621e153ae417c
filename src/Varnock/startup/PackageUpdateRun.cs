using System.Globalization;
using GamePlay.InitGameAndSDK;
using GamePlay.Tool;
using Harbor;
using Lantern;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// One run of the package update flow. In order:
/// <list type="number">
/// <item>the check (unless a record was given); a package missing on the server in <c>Build</c> mode ends in the network-error box;</item>
/// <item>the version line; the download with size, speed and percentage, when something changed;</item>
/// <item>the final steps: <see cref="IUpdater.OnUpdateDone"/>, the scene-entry step subscribed to the login component's
/// <c>loadGameScene</c> (replacing an earlier run's for the same package and receiver), a full bar, an empty status line.</item>
/// </list>
/// A failure of the check or the download ends the run in the retry/quit box with its reason in one line.
/// An abandoned run (its driver was replaced) stops at its next step and cancels its download; it shows
/// nothing more and enters nothing.
/// </summary>
internal sealed class PackageUpdateRun
{
    private const string NetworkErrorTitle = "网络错误";
    private const string RetryText = "重试";
    private const string QuitText = "退出";
    private const string VersionFormat = "资源版本号: v{0}-res{1}";
    private const string SizeMessage = "需要更新, 大小: ";
    private const string DownloadFormat = "下载中...{0}, 进度：{1}%";
    private const string LoadingSceneMessage = "加载场景";

    // One entry step per package and receiver: a later run replaces the earlier one's subscription.
    private static readonly Dictionary<(string Package, IUpdater Receiver), (InitTapTapSDK Login, Action Step)> Subscriptions = new();

    private readonly string _package;
    private readonly IUpdater _updater;
    private readonly bool _checkCrc;
    private readonly string? _key;
    private readonly string? _nextScene;
    private UpdateBundleDataInfo? _record;
    private bool _downloaded;
    private bool _entering;
    private bool _abandoned;
    private bool _ended;

    public PackageUpdateRun(string package, IUpdater updater, bool checkCrc, UpdateBundleDataInfo? record, string? key, string? nextScene)
    {
        _package = package;
        _updater = updater;
        _checkCrc = checkCrc;
        _record = record;
        _key = string.IsNullOrEmpty(key) ? null : key;
        _nextScene = nextScene;
    }

    /// <summary>The subscriptions kept now (tests).</summary>
    internal static int SubscriptionCount => Subscriptions.Count;

    /// <summary>Forgets every subscription (an engine reset destroyed the login components).</summary>
    internal static void ResetSubscriptions() => Subscriptions.Clear();

    /// <summary>
    /// Stops a run that has not reached its final steps: its download is cancelled (the task ends once nothing
    /// writes into the package's folder), and no box, message or scene entry follows.
    /// </summary>
    public void Abandon()
    {
        if (_ended || _abandoned)
            return;
        _abandoned = true;
        _record?.CancelUpdate();
    }

    public async Task RunAsync()
    {
        try
        {
            await RunStepsAsync();
        }
        finally
        {
            _ended = true;
        }
    }

    private async Task RunStepsAsync()
    {
        var build = AssetComponentConfig.AssetLoadMode == AssetLoadMode.Build;
        int remote;
        try
        {
            _record ??= await Updater.CheckPackage(_package, _checkCrc);
            remote = await Updater.GetRemotePackageVersion(_package, _record);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            ShowRetryBox(PlayerTexts.CheckFailed(e));
            return;
        }
        if (_abandoned)
            return;
        if (remote < 0 && build)
        {
            ShowRetryBox(FixedText.Of("startup.networkError", NetworkErrorTitle));
            return;
        }
        _updater.OnVersion(FixedText.Format("startup.version", VersionFormat, Application.Version, remote));
        if (_record.NeedUpdate && build && !await DownloadAsync(_record))
            return;
        FinalSteps();
    }

    private async Task<bool> DownloadAsync(UpdateBundleDataInfo record)
    {
        _updater.OnMessage(FixedText.Of("startup.updateSize", SizeMessage) + Tools.GetDisplaySize(record.NeedUpdateSize));
        record.ProgressCallback += p =>
        {
            var percent = Math.Round(p, 2).ToString(CultureInfo.InvariantCulture);
            _updater.OnMessage(FixedText.Format("startup.downloading", DownloadFormat, Tools.GetDisplaySpeed(record.DownLoadSpeed), percent));
            _updater.OnProgress(record.Progress / 100f);
        };
        // A failure or a caller's cancel both end here; the box is shown once, with the reason if there is one.
        record.ErrorCancelCallback += () => ShowRetryBox(PlayerTexts.DownloadFailed(record));
        try
        {
            await AssetComponent.DownLoadUpdate(record);
        }
        catch (BundleUpdateException)
        {
            return false;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            ShowRetryBox(PlayerTexts.DownloadFailed(record));
            return false;
        }
        if (record.Cancel || _abandoned)
            return false;
        _downloaded = true;
        return true;
    }

    private void FinalSteps()
    {
        _updater.OnUpdateDone();
        Subscribe();
        _updater.OnProgress(1);
        _updater.OnMessage("");
    }

    private void Subscribe()
    {
        var key = (_package, _updater);
        if (Subscriptions.Remove(key, out var earlier) && EngineObject.IsAlive(earlier.Login))
            earlier.Login.loadGameScene -= earlier.Step;
        // A login component that is gone (its start-up scene was left) takes its subscriptions with it.
        foreach (var gone in Subscriptions.Where(s => !EngineObject.IsAlive(s.Value.Login)).Select(s => s.Key).ToList())
            Subscriptions.Remove(gone);
        if (InitTapTapSDK.Instance is not { } login || !EngineObject.IsAlive(login))
        {
            Log.PrintError($"The start-up scene has no login component (InitTapTapSDK), so package \"{_package}\" is not entered.");
            return;
        }
        Action step = () => _ = EnterAsync();
        login.loadGameScene += step;
        Subscriptions[key] = (login, step);
    }

    private async Task EnterAsync()
    {
        if (_entering)
            return;
        _entering = true;
        try
        {
            if (!await InitialiseAsync())
            {
                _entering = false;
                EntryFailed();
                return;
            }
            if (string.IsNullOrEmpty(_nextScene))
            {
                _entering = false;
                return;
            }
            _updater.OnMessage(FixedText.Of("startup.loadingScene", LoadingSceneMessage));
            AssetMgr.LoadSceneAsync(_nextScene, false, _package, _updater.OnLoadSceneProgress, operation =>
            {
                _entering = false;
                if (operation.Error.Length == 0)
                    _updater.OnLoadSceneFinish();
                else
                    EntryFailed();
            });
        }
        catch (Exception e)
        {
            _entering = false;
            EngineLog.Exception(e);
            _updater.OnUpdateFailed();
        }
    }

    // The package cannot be entered (an index file or the scene damaged or missing): it is let go, so the screen
    // reads the app's own texts again and the next run initialises it afresh, and the retry's check repairs it.
    private void EntryFailed()
    {
        if (AssetComponent.BundleNameToRuntimeInfo.ContainsKey(_package))
            AssetComponent.UnInitialize(_package);
        PackageFiles.ForgetVersionLog(_package);
        _updater.OnMessage(PlayerTexts.InitialiseFailed);
        _updater.OnUpdateFailed();
    }

    // A package read before this run's download is read again, so its new index tables are used.
    private async Task<bool> InitialiseAsync()
    {
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return true;
        if (AssetComponent.BundleNameToRuntimeInfo.ContainsKey(_package))
        {
            if (!_downloaded)
                return true;
            AssetComponent.UnInitialize(_package);
        }
        _downloaded = false;
        if (await AssetComponent.Initialize(_package, _key))
            return true;
        // A half-read package must not stay registered: the next run initialises it afresh.
        if (AssetComponent.BundleNameToRuntimeInfo.ContainsKey(_package))
            AssetComponent.UnInitialize(_package);
        Log.PrintError($"Package \"{_package}\" could not be initialised, so its scene is not entered.");
        return false;
    }

    private void ShowRetryBox(string title)
    {
        // The scene's box belongs to the driver that replaced this run's.
        if (_abandoned)
            return;
        if (MessageBox.Instance is not { } box || !EngineObject.IsAlive(box))
        {
            Log.PrintError($"No message box in the scene to show \"{title}\".");
            return;
        }
        box.Display(new Msg(title, () => Updater.Instance?.StartUpdate(), Updater.Quit, FixedText.Of("startup.retry", RetryText), FixedText.Of("startup.quit", QuitText)));
    }
}
