using Harbor;
using Lantern;
using Lantern.UI;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// The start-up screen: the receiver of the package update flow, showing the version line, the
/// status line and the progress bar. When first updated it shows the app's version; each frame it
/// runs the bundle manager's frame step (timed waits, unload sweeps, the download's hook), for as
/// long as it lives, so on the driver's kept object it goes on stepping in the game scene.
/// The screen's controls may be gone (the game scene replaced them): reports then change nothing.
/// </summary>
public sealed class UpdateScreen : ScriptComponent, IUpdater
{
    private const string VersionPrefix = "资源版本号: v";
    private const string UnknownVersion = "初始版本";
    private const string EnteredMessage = "成功进入热更场景";

    /// <summary>The start/retry button, shown when an update fails.</summary>
    public Button? buttonStart;

    /// <summary>Progress of the update, then of the scene load.</summary>
    public Slider? progressBar;

    /// <summary>The status line.</summary>
    public Label? progressText;

    /// <summary>The version line.</summary>
    public Label? version;

    /// <summary>Invoked by <see cref="OnUpdateDone"/>; the login component adds its login step here.</summary>
    [NonSerialized]
    public Action? onUpdateDone;

    public void OnMessage(string msg)
    {
        if (IsAlive(progressText))
            progressText!.Text = msg;
    }

    public void OnProgress(float progress)
    {
        if (IsAlive(progressBar))
            progressBar!.Value = progress;
        Log.Print(progress);
    }

    public void OnVersion(string ver)
    {
        if (IsAlive(version))
            version!.Text = ver;
    }

    public void OnLoadSceneProgress(float progress)
    {
        if (IsAlive(progressBar))
            progressBar!.Value = progress;
    }

    /// <summary>Logs the entry, then the persistent <see cref="InitVarnock"/> loads the hot assembly and starts the game.</summary>
    public void OnLoadSceneFinish()
    {
        EngineLog.Info(EnteredMessage);
        if (InitVarnock.Instance is not { } loader || !IsAlive(loader))
        {
            Log.PrintError("The start-up scene has no InitVarnock, so the hot assembly is not started.");
            return;
        }
        loader.LoadHotUpdateCallback();
    }

    public void OnUpdateFailed()
    {
        if (IsAlive(progressBar))
            progressBar!.SceneObject.SetActive(false);
        if (IsAlive(buttonStart))
            buttonStart!.SceneObject.SetActive(true);
    }

    public void OnUpdateDone() => onUpdateDone?.Invoke();

    /// <summary>Hides the start/retry button and shows the progress bar again, for a new run.</summary>
    public void OnStart()
    {
        if (IsAlive(buttonStart))
            buttonStart!.SceneObject.SetActive(false);
        if (IsAlive(progressBar))
            progressBar!.SceneObject.SetActive(true);
    }

    /// <summary>Opens <paramref name="url"/> in the system's browser.</summary>
    public void OpenUrl(string url) => Application.OpenUrl(url);

    private void Start()
    {
        string text;
        try
        {
            var appVersion = Application.Version;
            text = string.IsNullOrEmpty(appVersion) ? FixedText.Of("startup.versionUnknown", UnknownVersion) : FixedText.Of("startup.versionPrefix", VersionPrefix) + appVersion;
        }
        catch (Exception)
        {
            text = FixedText.Of("startup.versionUnknown", UnknownVersion);
        }
        OnVersion(text);
    }

    private void Update() => AssetComponent.Update();
}
