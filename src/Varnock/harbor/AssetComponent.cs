using Lantern.Assets;

namespace Harbor;

/// <summary>
/// The bundle manager: initialises packages, loads assets, scenes and shaders from them by asset
/// path, and unloads them through the timed unload pools. Main thread only; all state is static.
/// Order of use:
/// <list type="number">
/// <item>set <see cref="AssetComponentConfig"/>, then <see cref="Initialize"/> each package;</item>
/// <item>load through manager handles (shared per path) or caller handles (one per call);</item>
/// <item>unload handles; bundles without references are released by the sweeps of <see cref="Update"/>
/// (every 5 s of frame time), which runs only while someone calls it each frame;</item>
/// <item><see cref="UnInitialize"/> removes a package; it can be initialised again.</item>
/// </list>
/// </summary>
public static partial class AssetComponent
{
    private static float _timer;
    private static float _unLoadCirculateTime = 5.0f;

    /// <summary>The initialised packages by name.</summary>
    public static PackageTable BundleNameToRuntimeInfo { get; } = new();

    /// <summary>Records without references, by bundle file name, waiting for the next sweep.</summary>
    public static IReadOnlyDictionary<string, LoadBase> PreUnLoadPool => UnloadPools.PreUnLoadPool;

    /// <summary>Records that survived one sweep without references; released by the next.</summary>
    public static IReadOnlyDictionary<string, LoadBase> TrueUnLoadPool => UnloadPools.TrueUnLoadPool;

    /// <summary>Timed waits of the update download, advanced once per frame by <see cref="Update"/>.</summary>
    public static Queue<TimerAwait> TimerAwaitQueue { get; } = new();

    /// <summary>Per-frame hook of the update download, called by <see cref="Update"/> with the frame time.</summary>
    public static Action<float>? DownLoadAction { get; set; }

    // ---- Packages ----

    /// <summary>
    /// Raised with a package's name after it was initialised or uninitialised: whatever was read from
    /// it before may be out of date (a content update reloads a package in the running process).
    /// </summary>
    public static event Action<string>? PackageChanged;

    /// <summary>Reads the package's index files and shader bundle; true when the package is ready for loading.</summary>
    public static Task<bool> Initialize(string bundlePackageName, string? secretKey = null) =>
        PackageInitializer.InitializeAsync(bundlePackageName, secretKey);

    /// <summary>Tells <see cref="PackageChanged"/>; a failing subscriber is reported and the others still hear of it.</summary>
    internal static void RaisePackageChanged(string bundlePackageName)
    {
        if (PackageChanged is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)handler)(bundlePackageName);
            }
            catch (Exception e)
            {
                Lantern.Engine.ReportException(e, null);
            }
        }
    }

    /// <summary>The package's record, or null (with an error log) when it is not initialised.</summary>
    public static BundleRuntimeInfo? GetBundleRuntimeInfo(string bundlePackageName)
    {
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            AssetLogHelper.LogError("资源加载Develop模式只能在编辑器下运行");
        if (BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info))
            return info;
        AssetLogHelper.LogError("初始化的分包里没有这个分包: " + bundlePackageName);
        return null;
    }

    /// <summary>
    /// Where a package file is read from: in <c>Local</c> mode the packaged copy; otherwise the
    /// downloaded copy ("file://" and its path, escaped as a URL) when it exists, else the packaged copy.
    /// A "" in the name separates folders, as the download stores it.
    /// </summary>
    /// <exception cref="ArgumentException">A name that would leave the package folders.</exception>
    public static string BundleFileExistPath(string bundlePackageName, string fileName)
    {
        if (!PackagePathGuard.IsSafeName(bundlePackageName) || !PackagePathGuard.IsSafeName(fileName))
            throw new ArgumentException($"Package file \"{fileName}\" of package \"{bundlePackageName}\" would leave the package folders");
        var local = PackageFiles.PathOf(Path.Combine(AssetComponentConfig.LocalBundlePath, bundlePackageName), fileName);
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Local)
            return local;
        var downloaded = PackageFiles.PathOf(Path.Combine(AssetComponentConfig.HotfixPath, bundlePackageName), fileName);
        return File.Exists(downloaded) ? FileUrl(downloaded) : local;
    }

    /// <summary>Removes one package (its handles unloaded, its shader bundle released), then releases every pooled record.</summary>
    public static void UnInitialize(string bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(bundlePackageName);
        HandleUnloader.UnInitialize(bundlePackageName);
    }

    /// <summary>Removes every package, then releases every pooled record.</summary>
    public static void UnInitializeAll() => HandleUnloader.UnInitialize(null);

    // ---- Asset loads: manager handles ----

    /// <summary>Loads an asset through the manager's handle of its path.</summary>
    public static Asset? Load(string assetPath, string? bundlePackageName = null) => AssetLoader.Load<Asset>(assetPath, bundlePackageName);

    /// <summary>Loads an asset of type <typeparamref name="T"/> through the manager's handle of its path.</summary>
    /// <exception cref="InvalidCastException">The path's cached asset is of another type.</exception>
    public static T? Load<T>(string assetPath, string? bundlePackageName = null) where T : Asset => AssetLoader.Load<T>(assetPath, bundlePackageName);

    /// <summary>Loads an asset asynchronously through the manager's handle; concurrent calls share one load.</summary>
    public static Task<Asset?> LoadAsync(string assetPath, string? bundlePackageName = null) => AssetLoader.LoadAsync<Asset>(assetPath, bundlePackageName);

    /// <summary>Typed <see cref="LoadAsync(string, string?)"/>.</summary>
    public static Task<T?> LoadAsync<T>(string assetPath, string? bundlePackageName = null) where T : Asset => AssetLoader.LoadAsync<T>(assetPath, bundlePackageName);

    // ---- Asset loads: caller handles ----

    /// <summary>Loads an asset through a new handle that the caller unloads.</summary>
    public static Asset? Load(out LoadHandler? handler, string assetPath, bool isPool = false, string? bundlePackageName = null) =>
        AssetLoader.Load<Asset>(out handler, assetPath, isPool, bundlePackageName);

    /// <summary>Loads an asset through a new, unpooled handle that the caller unloads.</summary>
    public static Asset? Load(out LoadHandler? handler, string assetPath, string? bundlePackageName) =>
        AssetLoader.Load<Asset>(out handler, assetPath, false, bundlePackageName);

    public static T? Load<T>(out LoadHandler? handler, string assetPath, bool isPool = false, string? bundlePackageName = null) where T : Asset =>
        AssetLoader.Load<T>(out handler, assetPath, isPool, bundlePackageName);

    public static T? Load<T>(out LoadHandler? handler, string assetPath, string? bundlePackageName) where T : Asset =>
        AssetLoader.Load<T>(out handler, assetPath, false, bundlePackageName);

    /// <summary>Loads an asset asynchronously through a new handle, set at once so the caller can subscribe to its completion.</summary>
    public static Task<Asset?> LoadAsync(out LoadHandler? handler, string assetPath, bool isPool = false, string? bundlePackageName = null) =>
        AssetLoader.LoadAsync<Asset>(out handler, assetPath, isPool, bundlePackageName);

    public static Task<Asset?> LoadAsync(out LoadHandler? handler, string assetPath, string? bundlePackageName) =>
        AssetLoader.LoadAsync<Asset>(out handler, assetPath, false, bundlePackageName);

    public static Task<T?> LoadAsync<T>(out LoadHandler? handler, string assetPath, bool isPool = false, string? bundlePackageName = null) where T : Asset =>
        AssetLoader.LoadAsync<T>(out handler, assetPath, isPool, bundlePackageName);

    public static Task<T?> LoadAsync<T>(out LoadHandler? handler, string assetPath, string? bundlePackageName) where T : Asset =>
        AssetLoader.LoadAsync<T>(out handler, assetPath, false, bundlePackageName);

    // ---- Scenes and shaders ----

    /// <summary>Loads a scene's bundles synchronously; null when the package is not initialised.</summary>
    public static LoadSceneHandler? LoadScene(string scenePath, string? bundlePackageName = null) => SceneLoader.LoadScene(scenePath, bundlePackageName);

    /// <summary>Loads a scene's bundles asynchronously and completes with the handle.</summary>
    public static Task<LoadSceneHandler?> LoadSceneAsync(string scenePath, string? bundlePackageName = null) =>
        SceneLoader.LoadSceneAsync(scenePath, bundlePackageName);

    /// <summary>Loads a scene's bundles asynchronously; the handle is set at once, for its progress.</summary>
    public static Task LoadSceneAsync(out LoadSceneHandler? loadSceneHandler, string scenePath, string? bundlePackageName = null) =>
        SceneLoader.LoadSceneAsync(out loadSceneHandler, scenePath, bundlePackageName);

    /// <summary>Reads a shader from the package's shader bundle.</summary>
    public static Shader? LoadShader(string shaderPath, string? bundlePackageName = null) => ShaderLoader.LoadShader(shaderPath, bundlePackageName);

    public static Task<Shader?> LoadShaderAsync(string shaderPath, string? bundlePackageName = null) =>
        ShaderLoader.LoadShaderAsync(shaderPath, bundlePackageName);

    // ---- Unloads ----

    /// <summary>Unloads the manager's handle of a path.</summary>
    public static void UnLoadByPath(string assetPath, string? bundlePackageName = null) => HandleUnloader.UnLoadByPath(assetPath, bundlePackageName);

    /// <summary>Unloads the given asset or scene handle.</summary>
    public static void UnLoad(LoadHandlerBase loadHandler)
    {
        ArgumentNullException.ThrowIfNull(loadHandler);
        loadHandler.UnLoad();
    }

    /// <summary>Unloads every handle of every package.</summary>
    public static void UnLoadAllAssets() => HandleUnloader.UnLoadHandles(null, HandleKind.All);

    /// <summary>Unloads every handle of one package.</summary>
    public static void UnLoadPackageAssets(string bundlePackageNames) => HandleUnloader.UnLoadHandles(Required(bundlePackageNames), HandleKind.All);

    /// <summary>Unloads the manager's handles of every package.</summary>
    public static void UnLoadAllNoHandlerAssets() => HandleUnloader.UnLoadHandles(null, HandleKind.Manager);

    /// <summary>Unloads the manager's handles of one package.</summary>
    public static void UnLoadPackageNoHandlerAssets(string bundlePackageNames) => HandleUnloader.UnLoadHandles(Required(bundlePackageNames), HandleKind.Manager);

    /// <summary>Unloads the caller handles of every package.</summary>
    public static void UnLoadAllHaveHandlerAssets() => HandleUnloader.UnLoadHandles(null, HandleKind.Caller);

    /// <summary>Unloads the caller handles of one package.</summary>
    public static void UnLoadPackageHaveHandlerAssets(string bundlePackageNames) => HandleUnloader.UnLoadHandles(Required(bundlePackageNames), HandleKind.Caller);

    // ---- Frame step and pools ----

    /// <summary>
    /// The per-frame step, in order: advance the timed waits once each; add the frame time to the
    /// sweep timer and sweep when a period is reached; call <see cref="DownLoadAction"/>.
    /// </summary>
    public static void Update() => Step(Lantern.Time.DeltaTime);

    /// <summary>Releases every pooled record now; the sweep timer is unchanged.</summary>
    public static void ForceUnLoadAll() => UnloadPools.ReleaseAll();

    internal static void AddPreUnLoadPool(LoadBase loadBase) => UnloadPools.Add(loadBase);

    internal static void SubPreUnLoadPool(LoadBase loadBase) => UnloadPools.Remove(loadBase);

    internal static void Step(float deltaTime)
    {
        // Waits queued while advancing are first advanced in the next frame.
        for (var count = TimerAwaitQueue.Count; count > 0 && TimerAwaitQueue.TryDequeue(out var wait); count--)
        {
            if (!wait.CalcSubTime(deltaTime))
                TimerAwaitQueue.Enqueue(wait);
        }
        _timer += deltaTime;
        if (_timer >= _unLoadCirculateTime)
        {
            _timer = 0;
            UnloadPools.AutoAddToTrueUnLoadPool();
        }
        DownLoadAction?.Invoke(deltaTime);
    }

    // Characters such as "#", "%" or spaces in the persistent folder must not change which file a
    // URL names, so each path segment is escaped ("C:" of a Windows drive stays as it is).
    private static string FileUrl(string path)
    {
        var segments = Path.GetFullPath(path).Replace('\\', '/').Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            if (!(i == 0 && segments[i].EndsWith(':')))
                segments[i] = Uri.EscapeDataString(segments[i]);
        }
        var joined = string.Join('/', segments);
        return "file://" + (joined.StartsWith('/') ? joined : "/" + joined);
    }

    private static string Required(string bundlePackageNames) =>
        bundlePackageNames ?? throw new ArgumentNullException(nameof(bundlePackageNames));
}
