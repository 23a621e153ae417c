namespace Varnock.Core;

/// <summary>
/// The receiver of the package update flow's reports. In a run's order: <see cref="OnVersion"/>,
/// <see cref="OnMessage"/> and <see cref="OnProgress"/> while downloading, <see cref="OnUpdateDone"/>;
/// then, each time the game is entered, <see cref="OnLoadSceneProgress"/> and <see cref="OnLoadSceneFinish"/>.
/// </summary>
public interface IUpdater
{
    /// <summary>A status line to show; empty clears it.</summary>
    void OnMessage(string msg);

    /// <summary>Update progress, 0 to 1.</summary>
    void OnProgress(float progress);

    /// <summary>The version line to show.</summary>
    void OnVersion(string ver);

    /// <summary>Progress of loading the next scene, 0 to 1.</summary>
    void OnLoadSceneProgress(float progress);

    /// <summary>The next scene has finished loading.</summary>
    void OnLoadSceneFinish();

    /// <summary>The update failed and the player may start again.</summary>
    void OnUpdateFailed();

    /// <summary>The package is up to date (downloaded, or nothing to download).</summary>
    void OnUpdateDone();
}
