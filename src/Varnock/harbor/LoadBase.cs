using Lantern.Assets;
using Lantern.Bundles;

namespace Harbor;

/// <summary>
/// The load record of one bundle file of an index entry: loads the bundle on demand, counts the live
/// handles that use it, and hands itself to the unload pools once none does.
/// States, in order:
/// <list type="number">
/// <item><c>NoLoad</c> → <c>Loading</c> when an asynchronous load starts (read, then build);</item>
/// <item><c>Loading</c> → <c>Finish</c> at the build's completion, or at once when a synchronous load or
/// forced finish meets it while it is still reading (a pending build is taken at once instead and
/// <c>Finish</c> follows at the build's completion);</item>
/// <item><c>NoLoad</c> → <c>Finish</c> by a synchronous load;</item>
/// <item><c>Finish</c> → <c>NoLoad</c> when the unload pools release it.</item>
/// </list>
/// A record whose count is 0 or less on reaching <c>Finish</c>, or drops to it in <c>Finish</c>, enters the
/// pre-unload pool; a reference that makes the count positive takes it out of both pools.
/// </summary>
public abstract class LoadBase
{
    private int _refCount;
    private LoadState _loadState;
    private BundleCreateRequest? _packFileCreateRequest;
    private List<TaskCompletionSource> _loadFinishTasks = new();
    private WebLoadProgress? _loadProgress;

    // Bumped whenever a load finishes or the bundle is released, so a read still in flight from an
    // earlier load cannot build a second bundle.
    private int _loadGeneration;

    // The resolutions that contain this record, once per occurrence: the handles sharing their
    // references count as references of this record too. _sharedHeld: how many of those occurrences
    // hold shared references now; while none does, the count is _refCount alone and nothing is walked.
    private List<AssetResolution>? _sharedBy;
    private int _sharedHeld;
    private Bundle? _packFile;

    private protected LoadBase(string filePath, string packFileName)
    {
        FilePath = filePath;
        PackFileName = packFileName;
    }

    /// <summary>The index entry's key.</summary>
    public string FilePath { get; }

    /// <summary>The bundle file's name inside the package folder.</summary>
    public string PackFileName { get; }

    /// <summary>The kind of index entry.</summary>
    public abstract LoadType LoadType { get; }

    private static long _changes;

    /// <summary>Moves on whenever any record's state or bundle changes or a record enters the unload pools.</summary>
    internal static long Changes => _changes;

    /// <summary>The loaded bundle, or null.</summary>
    public Bundle? PackFile
    {
        get => _packFile;
        private set
        {
            _packFile = value;
            MarkChanged();
        }
    }

    /// <summary>Live handles using this record; may drop below 0 after unbalanced releases.</summary>
    public int RefCount
    {
        get
        {
            var count = _refCount;
            if (_sharedHeld > 0)
            {
                foreach (var resolution in _sharedBy!)
                    count += resolution.ExtraReferences;
            }
            return count;
        }
    }

    public LoadState LoadState => _loadState;

    /// <summary>
    /// Loaded and in use. Such a record is in no unload pool: a record leaves the pools when its count
    /// becomes positive in <c>Finish</c>, and enters them only at a count of 0 or less.
    /// </summary>
    internal bool IsLoadedAndHeld => _loadState == LoadState.Finish && _refCount > 0;

    /// <summary>True while the bundle is being built from bytes read asynchronously.</summary>
    internal bool IsBuilding => _packFileCreateRequest is not null;

    /// <summary>Releases one reference; in <c>Finish</c> a count of 0 or less pools the record.</summary>
    public void SubRefCount()
    {
        // Still used and loaded: nothing else to do (the other handles' count only adds to this one).
        if (--_refCount > 0 && _loadState == LoadState.Finish)
            return;
        switch (_loadState)
        {
            case LoadState.Loading:
                AssetLogHelper.Log("资源加载中，等加载完成后再进入卸载逻辑\n" + FilePath);
                return;
            case LoadState.NoLoad:
                AssetLogHelper.LogError("资源未被加载，引用不可能减少\n" + FilePath);
                return;
            default:
                if (RefCount <= 0)
                    AssetComponent.AddPreUnLoadPool(this);
                return;
        }
    }

    /// <summary>Loads the bundle synchronously (overtaking an asynchronous load in flight) and adds a reference.</summary>
    public void LoadPackFile(string bundlePackageName)
    {
        AddRefCount();
        if (_loadState == LoadState.Finish)
            return;
        if (_loadState == LoadState.Loading)
        {
            AssetLogHelper.LogError("同步加载了正在异步加载的资源, 打断异步加载资源会导致所有异步加载的资源都立刻同步加载出来。资源名: "
                + FilePath + "\nPackFile包名: " + PackFileName);
            if (_packFileCreateRequest is { } pending)
            {
                PackFile = pending.Result;
                return;
            }
        }
        LoadNow(bundlePackageName, poolIfUnused: false);
    }

    /// <summary>
    /// Starts an asynchronous load (or joins the one in flight) and adds a reference;
    /// <paramref name="tcs"/> completes when the record reaches <c>Finish</c>.
    /// </summary>
    public void LoadPackFileAsync(TaskCompletionSource tcs, string bundlePackageName)
    {
        ArgumentNullException.ThrowIfNull(tcs);
        AddRefCount();
        switch (_loadState)
        {
            case LoadState.Loading:
                _loadFinishTasks.Add(tcs);
                return;
            case LoadState.Finish:
                tcs.TrySetResult();
                return;
        }
        _loadFinishTasks.Add(tcs);
        SetState(LoadState.Loading);
        _ = ReadThenBuildAsync(bundlePackageName, _loadGeneration);
    }

    /// <summary>Finishes a load in flight at once, without adding a reference.</summary>
    public void ForceLoadFinish(string bundlePackageName)
    {
        if (_loadState == LoadState.Finish)
            return;
        if (_packFileCreateRequest is { } pending)
        {
            AssetLogHelper.LogError("触发强制加载, 打断异步加载资源会导致所有异步加载的资源都立刻同步加载出来。资源名: "
                + FilePath + "\nPackFile包名: " + PackFileName);
            PackFile = pending.Result;
            return;
        }
        LoadNow(bundlePackageName, poolIfUnused: true);
    }

    /// <summary>Gives the record a fresh progress source, read by <see cref="GetProgress"/>.</summary>
    public void OpenProgress() => _loadProgress = new WebLoadProgress();

    /// <summary>Load progress from 0 to 1: reading is the first half, building the second.</summary>
    public float GetProgress()
    {
        if (_loadProgress is null)
        {
            AssetLogHelper.LogError("未打开进度统计无法获取进度");
            return 0;
        }
        return _loadState switch
        {
            LoadState.NoLoad => 0,
            LoadState.Finish => 1,
            _ => _packFileCreateRequest is { } request ? (request.Progress + 1) * 0.5f : _loadProgress.GetWebProgress() * 0.5f,
        };
    }

    /// <summary>Unloads the bundle with every asset read from it; the count is kept. Called by the unload pools.</summary>
    public void UnLoad()
    {
        _packFileCreateRequest = null;
        PackFile?.Unload(true);
        PackFile = null;
        // The assets read from the bundle go with it: no resolution keeps one reachable.
        if (_sharedBy is { } resolutions)
        {
            foreach (var resolution in resolutions)
                resolution.ForgetRead();
        }
        SetState(LoadState.NoLoad);
        _loadGeneration++;
    }

    private void AddRefCount()
    {
        // A count of 0 or less means the record may sit in the pools; only a count that becomes positive
        // is a live reference and takes it out (from -1 to 0 it stays unused, so it stays pooled).
        if (++_refCount <= 1 && _loadState == LoadState.Finish && RefCount == 1)
            AssetComponent.SubPreUnLoadPool(this);
    }

    /// <summary>Moves <see cref="Changes"/> on.</summary>
    internal static void MarkChanged() => _changes++;

    /// <summary>Counts <paramref name="resolution"/> among those containing this record (once per occurrence).</summary>
    internal void SharedBy(AssetResolution resolution) => (_sharedBy ??= []).Add(resolution);

    /// <summary>One occurrence of this record in a resolution starts (true) or stops holding shared references.</summary>
    internal void HoldShared(bool hold) => _sharedHeld += hold ? 1 : -1;

    private void SetState(LoadState state)
    {
        _loadState = state;
        MarkChanged();
    }

    private async Task ReadThenBuildAsync(string bundlePackageName, int generation)
    {
        byte[]? bytes;
        try
        {
            var (location, key) = Locate(bundlePackageName);
            bytes = await VerifyHelper.GetDecryptDataAsync(location, _loadProgress, key);
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e);
            bytes = null;
        }
        LoadDataFinish(bytes, generation);
    }

    private void LoadDataFinish(byte[]? bytes, int generation)
    {
        if (_loadState != LoadState.Loading || generation != _loadGeneration)
            return;
        if (bytes is null)
        {
            ReportUnreadable();
            Finish(null, poolIfUnused: true);
            return;
        }
        BundleCreateRequest request;
        try
        {
            request = Bundle.LoadFromMemoryAsync(bytes, PackFileName);
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e);
            Finish(null, poolIfUnused: true);
            return;
        }
        _packFileCreateRequest = request;
        request.Completed += _ => BuildCompleted(request);
    }

    private void BuildCompleted(BundleCreateRequest request)
    {
        if (!ReferenceEquals(request, _packFileCreateRequest))
            return;
        _packFileCreateRequest = null;
        var bundle = request.Result;
        if (bundle is null)
            AssetLogHelper.LogError($"Bundle file {PackFileName} of {FilePath} could not be built from its bytes");
        Finish(bundle, poolIfUnused: true);
    }

    // Reads and builds synchronously; an asynchronous read still in flight is dropped when it returns.
    private void LoadNow(string bundlePackageName, bool poolIfUnused)
    {
        Bundle? bundle = null;
        try
        {
            var (location, key) = Locate(bundlePackageName);
            var bytes = VerifyHelper.GetDecryptData(location, key);
            if (bytes is null)
                ReportUnreadable();
            else
                bundle = Bundle.LoadFromMemory(bytes, PackFileName);
        }
        catch (Exception e)
        {
            AssetLogHelper.LogError(e);
        }
        Finish(bundle, poolIfUnused);
    }

    // The state turns Finish before the waiting callers resume, so a caller that loads this record
    // again from its continuation finds it finished instead of joining a list that is already done.
    private void Finish(Bundle? bundle, bool poolIfUnused)
    {
        _packFileCreateRequest = null;
        PackFile = bundle;
        SetState(LoadState.Finish);
        _loadGeneration++;
        if (poolIfUnused && _refCount <= 0 && RefCount <= 0)
            AssetComponent.AddPreUnLoadPool(this);
        if (_loadFinishTasks.Count == 0)
            return;
        var waiting = _loadFinishTasks;
        _loadFinishTasks = new List<TaskCompletionSource>();
        foreach (var task in waiting)
            task.TrySetResult();
    }

    private (string Location, char[]? Key) Locate(string bundlePackageName)
    {
        var location = AssetComponent.BundleFileExistPath(bundlePackageName, PackFileName);
        var key = AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out var info) && info.Encrypt ? info.SecretKey : null;
        return (location, key);
    }

    private void ReportUnreadable() =>
        AssetLogHelper.LogError($"Bundle file {PackFileName} of {FilePath} could not be read; its assets load as none");
}
