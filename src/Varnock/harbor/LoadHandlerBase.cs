using Lantern.Bundles;

namespace Harbor;

/// <summary>
/// What callers hold for a loaded asset or scene: the main record of its path and the records of its
/// dependencies, each holding one reference for this handle until it is unloaded.
/// Life, in order: resolved (new id, records found), loaded, used, unloaded once (<see cref="UnLoad"/>:
/// dependencies released before the main record), then pooled or dropped.
/// </summary>
public abstract class LoadHandlerBase
{
    private protected LoadBase? _loadBase;
    private protected readonly List<LoadDepend> _loadDepends = new();
    private protected readonly List<LoadFile> _loadDependFiles = new();
    private protected readonly List<LoadGroup> _loadDependGroups = new();
    private LoadCountdown? _countdown;

    /// <summary>True for the manager's own handle (kept per asset path), false for one given to a caller.</summary>
    public bool HaveHandler { get; internal set; } = true;

    /// <summary>The asset or scene path.</summary>
    public string AssetPath { get; private set; } = "";

    /// <summary>Process-wide unique id; the key in the package's <c>UnLoadHandler</c> map.</summary>
    public uint UniqueId { get; private set; }

    public string BundlePackageName { get; private set; } = "";

    /// <summary>Records still to finish in the asynchronous load in progress.</summary>
    public int RefLoadFinishCount => _countdown?.Remaining ?? 0;

    /// <summary>Set once the handle has been unloaded.</summary>
    public bool UnloadFinish { get; private set; }

    /// <summary>The main record's bundle once the handle's load finished.</summary>
    public Bundle? FilePackFile { get; private protected set; }

    /// <summary>Unloads the handle: releases its references and leaves the package's handle maps.</summary>
    public void UnLoad()
    {
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return;
        if (UnloadFinish)
        {
            AssetLogHelper.LogError(AssetPath + "已经卸载完了");
            return;
        }
        AssetComponent.BundleNameToRuntimeInfo.TryGetValue(BundlePackageName, out var info);
        info?.UnLoadHandler.Remove(UniqueId);
        UnloadFinish = true;
        // Handed to the clearing, which looks the package up again only if it ran other code first.
        PackageBeingUnloaded = info;
        try
        {
            ClearAsset();
        }
        finally
        {
            PackageBeingUnloaded = null;
        }
    }

    /// <summary>Releases what the handle holds; run once by <see cref="UnLoad"/>.</summary>
    protected abstract void ClearAsset();

    /// <summary>While <see cref="ClearAsset"/> runs: the handle's package, or null when it is not initialised.</summary>
    private protected BundleRuntimeInfo? PackageBeingUnloaded { get; private set; }

    /// <summary>True while the handle still stands for the load that had <paramref name="uniqueId"/>.</summary>
    internal bool IsCurrent(uint uniqueId) => !UnloadFinish && UniqueId == uniqueId;

    /// <summary>Gives the handle a new id and finds its records; <paramref name="missingDependMessage"/> leads the log of an unknown dependency key.</summary>
    private protected void Resolve(string assetPath, string bundlePackageName, string missingDependMessage) =>
        Resolve(assetPath, bundlePackageName, null, missingDependMessage);

    /// <summary>
    /// <see cref="Resolve(string, string, string)"/> with the package's record when the caller has just
    /// looked it up (null: looked up here).
    /// </summary>
    private protected void Resolve(string assetPath, string bundlePackageName, BundleRuntimeInfo? package, string missingDependMessage)
    {
        AssetPath = assetPath;
        UniqueId = HandlerIdHelper.GetUniqueId();
        BundlePackageName = bundlePackageName;
        UnloadFinish = false;
        FilePackFile = null;
        _countdown = null;
        _loadBase = null;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return;
        if (package is not { } info && !AssetComponent.BundleNameToRuntimeInfo.TryGetValue(bundlePackageName, out info))
            return;
        if (info.ResolutionOf(assetPath) is { } known)
        {
            Take(known, missingDependMessage);
            return;
        }

        ReadOnlySpan<string> dependKeys;
        var groupKey = GroupAssetHelper.IsGroupAsset(assetPath, info.LoadGroupDicKey);
        if (groupKey is not null)
        {
            if (!info.LoadGroupDic.TryGetValue(groupKey, out var group))
            {
                AssetLogHelper.LogError("没有找到资源组: " + groupKey);
                return;
            }
            _loadBase = group;
            dependKeys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.DependFileName);
        }
        else
        {
            if (!info.LoadFileDic.TryGetValue(assetPath, out var file))
            {
                AssetLogHelper.LogError("没有找到资源: " + assetPath);
                return;
            }
            _loadBase = file;
            dependKeys = file.DependFileName;
        }

        List<string>? missing = null;
        foreach (var key in dependKeys)
        {
            if (info.LoadDependDic.TryGetValue(key, out var depend))
                _loadDepends.Add(depend);
            else if (info.LoadFileDic.TryGetValue(key, out var dependFile))
                _loadDependFiles.Add(dependFile);
            else if (info.LoadGroupDic.TryGetValue(key, out var dependGroup))
                _loadDependGroups.Add(dependGroup);
            else
            {
                AssetLogHelper.LogError(missingDependMessage + key);
                (missing ??= new()).Add(key);
            }
        }
        info.Remember(assetPath, new AssetResolution(_loadBase, [.. _loadDepends], [.. _loadDependFiles], [.. _loadDependGroups], missing?.ToArray() ?? []));
    }

    // The records an earlier handle of the path found, while the package's index is unchanged.
    private void Take(AssetResolution known, string missingDependMessage)
    {
        _loadBase = known.Main;
        if (known.Depends.Length > 0)
            _loadDepends.AddRange(known.Depends);
        if (known.DependFiles.Length > 0)
            _loadDependFiles.AddRange(known.DependFiles);
        if (known.DependGroups.Length > 0)
            _loadDependGroups.AddRange(known.DependGroups);
        foreach (var key in known.MissingKeys)
            AssetLogHelper.LogError(missingDependMessage + key);
    }

    /// <summary>Loads the main record, then the dependencies list by list, synchronously.</summary>
    private protected void LoadRecords()
    {
        if (_loadBase is null)
            return;
        _loadBase.LoadPackFile(BundlePackageName);
        foreach (var record in _loadDepends)
            record.LoadPackFile(BundlePackageName);
        foreach (var record in _loadDependFiles)
            record.LoadPackFile(BundlePackageName);
        foreach (var record in _loadDependGroups)
            record.LoadPackFile(BundlePackageName);
    }

    /// <summary>Finishes every record's load in flight at once.</summary>
    private protected void ForceRecords()
    {
        if (_loadBase is null)
            return;
        _loadBase.ForceLoadFinish(BundlePackageName);
        foreach (var record in _loadDepends)
            record.ForceLoadFinish(BundlePackageName);
        foreach (var record in _loadDependFiles)
            record.ForceLoadFinish(BundlePackageName);
        foreach (var record in _loadDependGroups)
            record.ForceLoadFinish(BundlePackageName);
    }

    /// <summary>
    /// Starts one loader per record, in record order, and completes when all of them finished;
    /// <paramref name="openProgress"/> gives each record a fresh progress source first.
    /// </summary>
    private protected Task LoadRecordsAsync(bool openProgress)
    {
        if (_loadBase is null)
            return Task.CompletedTask;
        var countdown = new LoadCountdown(1 + _loadDepends.Count + _loadDependFiles.Count + _loadDependGroups.Count);
        _countdown = countdown;
        StartLoader(_loadBase, countdown, openProgress);
        foreach (var record in _loadDepends)
            StartLoader(record, countdown, openProgress);
        foreach (var record in _loadDependFiles)
            StartLoader(record, countdown, openProgress);
        foreach (var record in _loadDependGroups)
            StartLoader(record, countdown, openProgress);
        return countdown.Done.Task;
    }

    /// <summary>Mean load progress of the main record and all dependencies (1 when there is none).</summary>
    private protected float MeanRecordProgress()
    {
        if (_loadBase is null)
            return 1;
        var sum = _loadBase.GetProgress();
        foreach (var record in _loadDepends)
            sum += record.GetProgress();
        foreach (var record in _loadDependFiles)
            sum += record.GetProgress();
        foreach (var record in _loadDependGroups)
            sum += record.GetProgress();
        return sum / (1 + _loadDepends.Count + _loadDependFiles.Count + _loadDependGroups.Count);
    }

    /// <summary>Releases the references, dependencies list by list before the main record, and forgets the records.</summary>
    private protected void ReleaseRecords()
    {
        foreach (var record in _loadDepends)
            record.SubRefCount();
        _loadDepends.Clear();
        foreach (var record in _loadDependFiles)
            record.SubRefCount();
        _loadDependFiles.Clear();
        foreach (var record in _loadDependGroups)
            record.SubRefCount();
        _loadDependGroups.Clear();
        _loadBase?.SubRefCount();
        _loadBase = null;
        _countdown = null;
    }

    private protected Bundle? MainPackFile => _loadBase?.PackFile;

    /// <summary>The handle's asset read from <see cref="FilePackFile"/>, or null when it has no bundle.</summary>
    internal T? ReadAsset<T>() where T : Lantern.Assets.Asset =>
        FilePackFile is { } bundle && _loadBase is { } record ? record.ReadAsset<T>(bundle, AssetPath) : FilePackFile?.LoadAsset<T>(AssetPath);

    private void StartLoader(LoadBase record, LoadCountdown countdown, bool openProgress)
    {
        if (openProgress)
            record.OpenProgress();
        _ = LoadAsyncLoader(record, countdown);
    }

    private async Task LoadAsyncLoader(LoadBase record, LoadCountdown countdown)
    {
        var tcs = new TaskCompletionSource();
        record.LoadPackFileAsync(tcs, BundlePackageName);
        await tcs.Task;
        var remaining = --countdown.Remaining;
        if (remaining == 0)
            countdown.Done.TrySetResult();
        else if (remaining < 0)
            AssetLogHelper.LogError("资源加载引用计数不正确: " + remaining);
    }

    // One per asynchronous load, so loaders of a load that was unloaded meanwhile cannot count down
    // the next load of a reused handle.
    private sealed class LoadCountdown(int remaining)
    {
        public int Remaining = remaining;
        public readonly TaskCompletionSource Done = new();
    }
}
