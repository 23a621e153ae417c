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
    // The main record and the dependency records, each holding one reference for this handle while
    // it is loaded: its own (each record counted it), or, when _shares, the one the resolution holds
    // for all its sharing handles. Shared with the other handles of the path and never changed, so a
    // handle takes it without copying and drops it by forgetting the reference.
    private AssetResolution? _records;
    private bool _shares;
    private LoadCountdown? _countdown;

    // The package record found when the handle was resolved, good while the package table is as it
    // was then: the unload finds the package without looking it up again.
    private BundleRuntimeInfo? _package;
    private int _packageVersion;

    /// <summary>True for the manager's own handle (kept per asset path), false for one given to a caller.</summary>
    public bool HaveHandler { get; internal set; } = true;

    /// <summary>The asset or scene path.</summary>
    public string AssetPath { get; private set; } = "";

    /// <summary>Process-wide unique id; the key in the package's <c>UnLoadHandler</c> map.</summary>
    public uint UniqueId { get; private set; }

    /// <summary>The handle's place in the <see cref="HandleTable"/> that last registered it under its id.</summary>
    internal int TablePlace { get; set; } = -1;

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
        PackageOrNull()?.UnLoadHandler.Unregister(this);
        UnloadFinish = true;
        ClearAsset();
        // A pooled handle must not keep a package that is uninitialised later alive.
        _package = null;
    }

    /// <summary>Releases what the handle holds; run once by <see cref="UnLoad"/>.</summary>
    protected abstract void ClearAsset();

    /// <summary>The handle's package record now, or null when the package is not initialised.</summary>
    private protected BundleRuntimeInfo? PackageOrNull()
    {
        var packages = AssetComponent.BundleNameToRuntimeInfo;
        if (_package is { } known && _packageVersion == packages.Version)
            return known;
        packages.TryGetValue(BundlePackageName, out var info);
        return info;
    }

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
        _records = null;
        _shares = false;
        _package = null;
        if (AssetComponentConfig.AssetLoadMode == AssetLoadMode.Develop)
            return;
        var packages = AssetComponent.BundleNameToRuntimeInfo;
        if (package is not { } info && !packages.TryGetValue(bundlePackageName, out info))
            return;
        _package = info;
        _packageVersion = packages.Version;
        if (!info.TryGetResolution(assetPath, out var resolution) && !TryFind(info, assetPath, out resolution))
            return;
        _records = resolution;
        foreach (var key in resolution.MissingKeys)
            AssetLogHelper.LogError(missingDependMessage + key);
    }

    // What the package's index gives the path, remembered for the next handle of the path; false (with
    // the error logged) when the path or its group has no entry.
    private static bool TryFind(BundleRuntimeInfo info, string assetPath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AssetResolution? resolution)
    {
        resolution = null;
        LoadBase main;
        ReadOnlySpan<string> dependKeys;
        var groupKey = GroupAssetHelper.IsGroupAsset(assetPath, info.LoadGroupDicKey);
        if (groupKey is not null)
        {
            if (!info.LoadGroupDic.TryGetValue(groupKey, out var group))
            {
                AssetLogHelper.LogError("没有找到资源组: " + groupKey);
                return false;
            }
            main = group;
            dependKeys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group.DependFileName);
        }
        else
        {
            if (!info.LoadFileDic.TryGetValue(assetPath, out var file))
            {
                AssetLogHelper.LogError("没有找到资源: " + assetPath);
                return false;
            }
            main = file;
            dependKeys = file.DependFileName;
        }

        List<LoadBase> depends = [];
        List<LoadBase> dependFiles = [];
        List<LoadBase> dependGroups = [];
        List<string> missing = [];
        foreach (var key in dependKeys)
        {
            if (info.LoadDependDic.TryGetValue(key, out var depend))
                depends.Add(depend);
            else if (info.LoadFileDic.TryGetValue(key, out var dependFile))
                dependFiles.Add(dependFile);
            else if (info.LoadGroupDic.TryGetValue(key, out var dependGroup))
                dependGroups.Add(dependGroup);
            else
                missing.Add(key);
        }
        // No missing key: the one shared empty array, which every load checks without a cache miss.
        resolution = new AssetResolution(main, [.. depends, .. dependFiles, .. dependGroups], missing.Count == 0 ? [] : [.. missing]);
        info.Remember(assetPath, resolution);
        return true;
    }

    /// <summary>
    /// Loads the main record, then the dependencies list by list, synchronously, and gives the main
    /// record's bundle. While the path's records are shared and nothing changed, the handle only joins.
    /// </summary>
    private protected Bundle? LoadRecords()
    {
        if (_records is { } records && records.TryJoin())
        {
            _shares = true;
            return records.MainBundle;
        }
        return LoadEachRecord();
    }

    private Bundle? LoadEachRecord()
    {
        if (_records is not { } records)
            return null;
        records.Main.LoadPackFile(BundlePackageName);
        foreach (var record in records.Depends)
            record.LoadPackFile(BundlePackageName);
        _shares = records.TryHold();
        return records.Main.PackFile;
    }

    /// <summary>Finishes every record's load in flight at once.</summary>
    private protected void ForceRecords()
    {
        if (_records is not { } records)
            return;
        records.Main.ForceLoadFinish(BundlePackageName);
        foreach (var record in records.Depends)
            record.ForceLoadFinish(BundlePackageName);
    }

    /// <summary>
    /// Starts one loader per record, in record order, and completes when all of them finished;
    /// <paramref name="openProgress"/> gives each record a fresh progress source first.
    /// </summary>
    private protected Task LoadRecordsAsync(bool openProgress)
    {
        if (_records is not { } records)
            return Task.CompletedTask;
        var countdown = new LoadCountdown(1 + records.Depends.Length);
        _countdown = countdown;
        StartLoader(records.Main, countdown, openProgress);
        foreach (var record in records.Depends)
            StartLoader(record, countdown, openProgress);
        return countdown.Done.Task;
    }

    /// <summary>Mean load progress of the main record and all dependencies (1 when there is none).</summary>
    private protected float MeanRecordProgress()
    {
        if (_records is not { } records)
            return 1;
        var sum = records.Main.GetProgress();
        foreach (var record in records.Depends)
            sum += record.GetProgress();
        return sum / (1 + records.Depends.Length);
    }

    /// <summary>
    /// Releases the references, dependencies list by list before the main record, and forgets the
    /// records; a sharing handle leaves the shared references, which the last one releases.
    /// </summary>
    private protected void ReleaseRecords()
    {
        var records = _records;
        var shared = _shares;
        _records = null;
        _shares = false;
        _countdown = null;
        if (records is not null && (!shared || records.Leave()))
            ReleaseEachRecord(records);
    }

    private static void ReleaseEachRecord(AssetResolution records)
    {
        foreach (var record in records.Depends)
            record.SubRefCount();
        records.Main.SubRefCount();
    }

    private protected Bundle? MainPackFile => _records?.Main.PackFile;

    /// <summary>The handle's asset read from <see cref="FilePackFile"/>, or null when it has no bundle.</summary>
    internal T? ReadAsset<T>() where T : Lantern.Assets.Asset =>
        FilePackFile is { } bundle && _records is { } records ? records.ReadAsset<T>(bundle, AssetPath) : FilePackFile?.LoadAsset<T>(AssetPath);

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
