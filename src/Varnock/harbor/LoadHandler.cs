using Lantern.Assets;

namespace Harbor;

/// <summary>
/// An asset handle: the manager's own per path (<see cref="LoadHandlerBase.HaveHandler"/> true) or one
/// held by a caller. Its <see cref="LoadState"/> reaches <c>Finish</c> when its bundles are loaded;
/// <see cref="Asset"/> is set after that, when the asset read completes.
/// </summary>
public sealed class LoadHandler : LoadHandlerBase
{
    private Action<LoadHandler>? CompleteCallback;

    internal LoadHandler(bool isPool) => this.isPool = isPool;

    /// <summary>Fixed at creation: the handle returns to the pool when it is unloaded.</summary>
    public bool isPool { get; }

    /// <summary>The loaded asset, or null.</summary>
    public Asset? Asset { get; internal set; }

    /// <summary>State of the handle's bundle loading.</summary>
    public LoadState LoadState { get; private set; }

    /// <summary>Callers waiting for <see cref="Asset"/>, released in arrival order.</summary>
    internal List<TaskCompletionSource> AwaitEtTasks { get; } = new();

    /// <summary>Raised once the asset is set by a caller-handle load; subscribing after that calls the subscriber at once.</summary>
    public event Action<LoadHandler> Completed
    {
        add
        {
            if (Asset is not null)
                value(this);
            else
                CompleteCallback += value;
        }
        remove => CompleteCallback -= value;
    }

    /// <summary>Resets the handle for an asset path: new id, records found in the package's index.</summary>
    /// <remarks><paramref name="package"/>: the package's record when the caller has just looked it up.</remarks>
    internal void Init(string assetPath, string bundlePackageName, bool haveHandler, BundleRuntimeInfo? package = null)
    {
        HaveHandler = haveHandler;
        LoadState = LoadState.NoLoad;
        Asset = null;
        Resolve(assetPath, bundlePackageName, package, "依赖的资源没有找到对应的类: ");
    }

    /// <summary>Loads all bundles synchronously.</summary>
    internal void Load()
    {
        var bundle = LoadRecords();
        LoadState = LoadState.Finish;
        FilePackFile = bundle;
    }

    /// <summary>Loads all bundles asynchronously; a forced finish meanwhile wins.</summary>
    internal async Task LoadAsync()
    {
        var id = UniqueId;
        LoadState = LoadState.Loading;
        await LoadRecordsAsync(openProgress: false);
        if (IsCurrent(id) && LoadState != LoadState.Finish)
        {
            LoadState = LoadState.Finish;
            FilePackFile = MainPackFile;
        }
    }

    /// <summary>Finishes the asynchronous load in flight at once.</summary>
    internal void ForceAsyncLoadFinish()
    {
        ForceRecords();
        LoadState = LoadState.Finish;
        FilePackFile = MainPackFile;
    }

    /// <summary>Calls the <see cref="Completed"/> subscribers once, then drops them.</summary>
    internal void InvokeCompleted()
    {
        var callbacks = CompleteCallback;
        CompleteCallback = null;
        callbacks?.Invoke(this);
    }

    /// <summary>Releases every caller waiting in <see cref="AwaitEtTasks"/>, in arrival order.</summary>
    internal void ReleaseWaiters()
    {
        if (AwaitEtTasks.Count != 0)
            ReleaseEachWaiter();
    }

    private void ReleaseEachWaiter()
    {
        var waiting = AwaitEtTasks.ToArray();
        AwaitEtTasks.Clear();
        foreach (var waiter in waiting)
            waiter.TrySetResult();
    }

    protected override void ClearAsset()
    {
        Asset = null;
        ReleaseWaiters();
        FilePackFile = null;
        LoadState = LoadState.NoLoad;
        ReleaseRecords();

        // Looked up after the waiters ran: one may have gone on at once and changed the packages.
        var info = PackageOrNull();
        if (info is null)
        {
            AssetLogHelper.LogError("没要找到分包的信息: " + BundlePackageName);
            return;
        }
        if (HaveHandler && !RemoveFromPathMap(info))
        {
            AssetLogHelper.LogError("没要找到缓存的LoadHandler: " + AssetPath);
            return;
        }
        CompleteCallback = null;
        if (isPool)
            LoadHandlerFactory.EnterPool(this);
    }

    private bool RemoveFromPathMap(BundleRuntimeInfo info) =>
        info.AllAssetLoadHandler.TryGetValue(AssetPath, out var kept) && ReferenceEquals(kept, this) && info.AllAssetLoadHandler.Remove(AssetPath);
}
