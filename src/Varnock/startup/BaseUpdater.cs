/*
 * Turns optional callbacks into one IUpdater, so a caller can listen to just some reports without
 * writing a receiver class; a delegate runs synchronously on the reporting thread, and what it
 * throws reaches the reporter.
 */
namespace Varnock.Core;

/// <summary>A receiver that forwards each report to the delegate of the same name, when that one is set.</summary>
public sealed class BaseUpdater : IUpdater
{
    private readonly Action<string>? onMessage;
    private readonly Action<float>? onProgress;
    private readonly Action<string>? onVersion;
    private readonly Action<float>? onLoadSceneProgress;
    private readonly Action? onLoadSceneFinish;
    private readonly Action? onUpdateFailed;
    private readonly Action? onUpdateDone;

    /// <summary>
    /// Null means that report is ignored. Parameters of the same delegate type differ only by
    /// position, so swapping onUpdateFailed and onUpdateDone still compiles.
    /// </summary>
    public BaseUpdater(Action<string>? onMessage, Action<float>? onProgress, Action<string>? onVersion,
        Action<float>? onLoadSceneProgress, Action? onLoadSceneFinish, Action? onUpdateFailed, Action? onUpdateDone)
    {
        this.onMessage = onMessage;
        this.onProgress = onProgress;
        this.onVersion = onVersion;
        this.onLoadSceneProgress = onLoadSceneProgress;
        this.onLoadSceneFinish = onLoadSceneFinish;
        this.onUpdateFailed = onUpdateFailed;
        this.onUpdateDone = onUpdateDone;
    }

    public void OnMessage(string msg) => onMessage?.Invoke(msg);

    /// <summary>
    /// Passed on without clamping: 1.5 arrives as 1.5.
    /// </summary>
    public void OnProgress(float progress) => onProgress?.Invoke(progress);

    public void OnVersion(string ver) => onVersion?.Invoke(ver);

    public void OnLoadSceneProgress(float progress) => onLoadSceneProgress?.Invoke(progress);

    public void OnLoadSceneFinish() => onLoadSceneFinish?.Invoke();

    /// <summary>
    /// No state is kept, so repeated reports, or done after failed, are forwarded too.
    /// </summary>
    public void OnUpdateFailed() => onUpdateFailed?.Invoke();

    public void OnUpdateDone() => onUpdateDone?.Invoke();
}
