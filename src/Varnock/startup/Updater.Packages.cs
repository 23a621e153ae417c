using Harbor;
using Lantern;

namespace Varnock.Core;

// The package update flow's operations, for the start-up and for hot code updating further packages.
public sealed partial class Updater
{
    /// <summary>Checks one package against the server with the given rule (true: by the checksums of the files on the device).</summary>
    public static Task<UpdateBundleDataInfo> CheckPackage(string bundlePackageName, bool checkCRC) =>
        AssetComponent.CheckAllBundlePackageUpdate(new Dictionary<string, bool> { [bundlePackageName] = checkCRC });

    /// <summary>The package's version on the device (checked first when <paramref name="package"/> is none); −1 when unknown.</summary>
    public static async Task<int> GetLocalPackageVersion(string bundlePackageName, UpdateBundleDataInfo? package)
    {
        package ??= await CheckPackage(bundlePackageName, false);
        return package.GetVersion(bundlePackageName)?[0] ?? -1;
    }

    /// <summary>The package's version on the server (checked first when <paramref name="package"/> is none); −1 when unknown.</summary>
    public static async Task<int> GetRemotePackageVersion(string bundlePackageName, UpdateBundleDataInfo? package)
    {
        package ??= await CheckPackage(bundlePackageName, false);
        return package.GetVersion(bundlePackageName)?[1] ?? -1;
    }

    /// <summary>
    /// Starts the update flow of one package (not awaited): the check unless <paramref name="package"/> is given,
    /// the download, then the entry into <paramref name="nextScene"/> (none: no scene) once the login lets the player in.
    /// An empty <paramref name="key"/> means the package is not scrambled.
    /// </summary>
    public static void UpdatePackage(string bundlePackageName, IUpdater updater, bool checkCRC, UpdateBundleDataInfo? package, string? key, string? nextScene)
    {
        ArgumentNullException.ThrowIfNull(bundlePackageName);
        ArgumentNullException.ThrowIfNull(updater);
        TaskFaults.ReportFailure(RunUpdate(bundlePackageName, updater, checkCRC, package, key, nextScene), null);
    }

    // The run touches the screen, the scene and the bundle manager's state after each await, so its
    // continuations come back to the frame whatever context the caller had (a button pressed between
    // frames, a worker thread); elsewhere they would resume on worker threads, several at once.
    private static Task RunUpdate(string bundlePackageName, IUpdater updater, bool checkCRC, UpdateBundleDataInfo? package, string? key, string? nextScene) =>
        OnMainThread(new PackageUpdateRun(bundlePackageName, updater, checkCRC, package, key, nextScene).RunAsync);

    // Starts at once on the main thread, otherwise in its next frame.
    private static Task OnMainThread(Func<Task> body)
    {
        var main = Engine.MainThread;
        if (main.IsMainThread)
            return main.Start(body);
        var started = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        main.Post(_ => started.SetResult(main.Start(body)), null);
        return started.Task.Unwrap();
    }

    /// <inheritdoc cref="UpdatePackage(string, IUpdater, bool, UpdateBundleDataInfo?, string?, string?)"/>
    public static void UpdatePackage(string bundlePackageName, IUpdater updater, bool checkCRC, string? key, string? nextScene) =>
        UpdatePackage(bundlePackageName, updater, checkCRC, null, key, nextScene);

    /// <summary>The update flow reporting to a <see cref="BaseUpdater"/> made of the seven callbacks (any may be none).</summary>
    public static void UpdatePackage(string bundlePackageName, bool checkCRC, UpdateBundleDataInfo? package, string? key, string? nextScene,
        Action<string>? onMessage, Action<float>? onProgress, Action<string>? onVersion, Action<float>? onLoadSceneProgress,
        Action? onLoadSceneFinished, Action? onUpdateFailed, Action? onUpdateDone) =>
        UpdatePackage(bundlePackageName, new BaseUpdater(onMessage, onProgress, onVersion, onLoadSceneProgress, onLoadSceneFinished, onUpdateFailed, onUpdateDone),
            checkCRC, package, key, nextScene);

    /// <summary>
    /// Removes the package's folder in the persistent folder when it exists. Not recursive: it succeeds only for an empty folder.
    /// </summary>
    /// <exception cref="IOException">The folder is not empty.</exception>
    public static void ClearPackage(string bundlePackageName)
    {
        if (!PackagePathGuard.IsSafeName(bundlePackageName))
            throw new ArgumentException($"Package \"{bundlePackageName}\" would leave the persistent folder.", nameof(bundlePackageName));
        var folder = Path.Combine(AssetComponentConfig.HotfixPath, bundlePackageName);
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: false);
    }
}
