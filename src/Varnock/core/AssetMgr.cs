using Harbor;
using Lantern;
using Lantern.Assets;
using Lantern.Scenes;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// The framework's asset façade over the bundle manager. Every asset loaded here holds its own handle,
/// kept in a cache until the next <see cref="RemoveUnusedAssets"/>, which a scene entered through
/// <see cref="LoadScene"/> or <see cref="LoadSceneAsync"/> runs once the new scene has loaded.
/// Scene loads, in order: the scene's bundles, the engine's load of the scene (activation held back
/// while progress is reported), activation, the cache released, the finished callback.
/// Main thread only; a package of null means the bundle manager's default package (<see cref="Unload"/>
/// also takes "" for it; elsewhere "" names a package called "").
/// </summary>
public static class AssetMgr
{
    private const float ActivationProgress = 0.9f;

    private static readonly List<LoadHandler> _cacheAssets = new();

    /// <summary>True unless assets are loaded without bundles (<see cref="AssetLoadMode.Develop"/>).</summary>
    public static bool RuntimeMode => AssetComponentConfig.AssetLoadMode != AssetLoadMode.Develop;

    /// <summary>The handles held for assets loaded here, oldest first.</summary>
    public static IReadOnlyList<LoadHandler> CachedHandlers => _cacheAssets;

    public static Asset? Load(string path) => LoadCore(path, null);

    public static Asset? Load(string path, string? package) => LoadCore(path, package);

    /// <summary>Loads from the default package; <paramref name="type"/> is accepted for callers that name one and takes no part in the load.</summary>
    public static Asset? Load(string path, Type type) => LoadCore(path, null);

    public static T? Load<T>(string path) where T : Asset => LoadCore<T>(path, null);

    public static T? Load<T>(string path, string? package) where T : Asset => LoadCore<T>(path, package);

    public static T? Load<T>(string path, Type type) where T : Asset => LoadCore<T>(path, null);

    public static Task<Asset?> LoadAsync(string path) => LoadAsyncCore(path, null);

    public static Task<Asset?> LoadAsync(string path, string? package) => LoadAsyncCore(path, package);

    public static Task<Asset?> LoadAsync(string path, Type type) => LoadAsyncCore(path, null);

    public static Task<T?> LoadAsync<T>(string path) where T : Asset => LoadAsyncCore<T>(path, null);

    public static Task<T?> LoadAsync<T>(string path, string? package) where T : Asset => LoadAsyncCore<T>(path, package);

    public static Task<T?> LoadAsync<T>(string path, Type type) where T : Asset => LoadAsyncCore<T>(path, null);

    /// <summary>Unloads the bundle manager's own handle of the path; handles cached here stay until <see cref="RemoveUnusedAssets"/>.</summary>
    public static void Unload(string path, string? package = null)
    {
        if (string.IsNullOrEmpty(package))
            package = AssetComponentConfig.DefaultBundlePackageName;
        AssetComponent.UnLoadByPath(path, package);
    }

    /// <summary>Unloads the handles cached when the sweep starts, oldest first; handles added meanwhile stay.</summary>
    public static void RemoveUnusedAssets() => Release(_cacheAssets.Count);

    /// <summary>Loads the scene's bundles, then has the engine load the scene (built next frame) and releases the cache.</summary>
    public static void LoadScene(string path, bool additive = false, string? package = null)
    {
        AssetComponent.LoadScene(path, package);
        // A scene the engine cannot find leaves the current one running: its assets must stay.
        if (SceneManager.LoadScene(path, additive ? LoadSceneMode.Additive : LoadSceneMode.Single) is null)
            return;
        RemoveUnusedAssets();
    }

    /// <summary>
    /// Starts a scene load that runs on by itself: <paramref name="loadingCallback"/> gets the progress
    /// (below 0.9 while loading, then 1 once), and <paramref name="finishedCallback"/> the engine's
    /// operation after the scene is active and the cache released. A failed load keeps the cache and
    /// is logged; the callback still gets the operation, with its error.
    /// </summary>
    public static void LoadSceneAsync(string path, bool additive = false, string? package = null,
        Action<float>? loadingCallback = null, Action<SceneLoadOperation>? finishedCallback = null)
    {
        // The load awaits between frames; started on the main thread's context, it resumes there.
        if (SynchronizationContext.Current == Engine.MainThread)
            _ = RunSceneLoad(path, additive, package, loadingCallback, finishedCallback);
        else
            Engine.MainThread.Post(_ => _ = RunSceneLoad(path, additive, package, loadingCallback, finishedCallback), null);
    }

    private static async Task RunSceneLoad(string path, bool additive, string? package,
        Action<float>? loadingCallback, Action<SceneLoadOperation>? finishedCallback)
    {
        try
        {
            await AssetComponent.LoadSceneAsync(path, package);
            var operation = SceneManager.LoadSceneAsync(path, additive ? LoadSceneMode.Additive : LoadSceneMode.Single, allowActivation: false);
            while (!operation.IsDone && operation.Progress < ActivationProgress)
            {
                ReportProgress(loadingCallback, operation.Progress);
                await TimeMgr.Delay(1);
            }
            ReportProgress(loadingCallback, 1f);
            // What the new scene loads while it wakes (its bound classes' Awake) is the new scene's own:
            // only what was cached before it woke is released when it has loaded.
            var previous = _cacheAssets.Count;
            operation.AllowActivation = true;
            operation.Completed += _ => SceneLoadFinished(operation, previous, finishedCallback);
        }
        catch (Exception e)
        {
            EngineLog.Exception(new InvalidOperationException($"Loading scene \"{path}\" failed: {e.Message}", e));
        }
    }

    // A failing progress display must not hold the scene back: a load never allowed to activate
    // would also hold back every scene load started after it.
    private static void ReportProgress(Action<float>? loadingCallback, float progress)
    {
        try
        {
            loadingCallback?.Invoke(progress);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, null);
        }
    }

    private static void SceneLoadFinished(SceneLoadOperation operation, int previous, Action<SceneLoadOperation>? finishedCallback)
    {
        if (operation.Error.Length == 0)
            Release(Math.Min(previous, _cacheAssets.Count));
        else
            Log.PrintError(operation.Error);
        finishedCallback?.Invoke(operation);
    }

    // The oldest handles first; handles added meanwhile stay.
    private static void Release(int count)
    {
        var released = _cacheAssets.GetRange(0, count);
        _cacheAssets.RemoveRange(0, count);
        foreach (var handler in released)
            handler.UnLoad();
    }

    private static Asset? LoadCore(string path, string? package)
    {
        var asset = AssetComponent.Load(out var handler, path, package);
        Track(handler);
        return asset;
    }

    private static T? LoadCore<T>(string path, string? package) where T : Asset
    {
        var asset = AssetComponent.Load<T>(out var handler, path, package);
        Track(handler);
        return asset;
    }

    private static Task<Asset?> LoadAsyncCore(string path, string? package) =>
        TrackWhenLoaded(AssetComponent.LoadAsync(out var handler, path, package), handler);

    private static Task<T?> LoadAsyncCore<T>(string path, string? package) where T : Asset =>
        TrackWhenLoaded(AssetComponent.LoadAsync<T>(out var handler, path, package), handler);

    private static async Task<T?> TrackWhenLoaded<T>(Task<T?> loading, LoadHandler? handler) where T : Asset
    {
        var asset = await loading;
        Track(handler);
        return asset;
    }

    private static void Track(LoadHandler? handler)
    {
        if (handler is not null)
            _cacheAssets.Add(handler);
    }
}
