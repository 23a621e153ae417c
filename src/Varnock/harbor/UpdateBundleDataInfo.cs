namespace Harbor;

/// <summary>
/// One content update, shared by the check, the download and the update flow: what to download per
/// package, versions and types, known checksums and the open checksum logs, then progress, speed,
/// callbacks and cancel.
/// Life cycle, in order:
/// <list type="number">
/// <item>created and filled by <see cref="AssetComponent.CheckAllBundlePackageUpdate"/> (checksum logs opened);</item>
/// <item>downloading: <see cref="UpdateProgress"/> on the frame hook, one checksum line per stored file;</item>
/// <item>finished (<see cref="FinishUpdate"/>, logs replaced, finish callback) or cancelled
/// (<see cref="Cancel"/> set once, error-cancel callback, <see cref="DestroySelf"/>); never reused.</item>
/// </list>
/// </summary>
public sealed class UpdateBundleDataInfo
{
    /// <summary>How a package is stored on the server, from its version log's header.</summary>
    public enum PackageType
    {
        Normal = 0,
        Encrypt = 1,
        Origin = 2,
    }

    private readonly TaskCompletionSource _cancelled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // ---- State filled by the check ----

    /// <summary>There is something to download.</summary>
    public bool NeedUpdate;

    /// <summary>Total bytes to download.</summary>
    public long NeedUpdateSize;

    /// <summary>The update was cancelled; set once, never cleared.</summary>
    public bool Cancel;

    /// <summary>What to download: package → (bundle file name → size).</summary>
    public Dictionary<string, Dictionary<string, long>> PackageNeedUpdateBundlesInfos = new();

    /// <summary>The server's checksums of the bundles to download: package → (bundle file name → CRC); each download is verified against them.</summary>
    public Dictionary<string, Dictionary<string, uint>> PackageNeedUpdateBundlesCRC = new();

    /// <summary>Package → [local version, remote version].</summary>
    public Dictionary<string, int[]> PackageToVersion = new();

    /// <summary>Package → its type on the server.</summary>
    public Dictionary<string, PackageType> PackageToType = new();

    /// <summary>Time stamp written into "CRCLog.txt" lines: the local time when the check started.</summary>
    public string UpdateTime = "";

    /// <summary>Known checksums: package → (bundle file name → CRC).</summary>
    public Dictionary<string, Dictionary<string, uint>> PackageCRCDictionary = new();

    /// <summary>The open "CRCLog.txt" of each package, appending.</summary>
    public Dictionary<string, TextWriter> PackageCRCFile = new();

    // ---- State of the download ----

    /// <summary>Bytes downloaded and stored so far.</summary>
    public long FinishUpdateSize;

    /// <summary>Every listed bundle is stored.</summary>
    public bool FinishUpdate;

    /// <summary>Number of bundles to download.</summary>
    public int NeedDownLoadBundleCount;

    /// <summary>Number of bundles stored so far.</summary>
    public int FinishDownLoadBundleCount;

    /// <summary>The smoothed progress last reported, in percent.</summary>
    public float SmoothProgress;

    public Action<float>? progressCallback;

    public Action? FinishCallback;

    /// <summary>Length of the speed window.</summary>
    public int speedAvgCount = 10;

    /// <summary>The last per-file speeds, bytes per second.</summary>
    public Queue<int> downLoadSpeedQueue = new();

    public Action<int>? downLoadSpeedCallback;

    public Action? errorCancelCallback;

    /// <summary>Why the update stopped when a failure cancelled it (download, verification, disk, write); null otherwise.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>What kind of failure cancelled the update, when <see cref="FailureReason"/> is set.</summary>
    public BundleUpdateFailure? Failure { get; private set; }

    /// <summary>For a <see cref="BundleUpdateFailure.DiskFull"/> failure: the bytes to free before the update can start.</summary>
    public long SpaceShortfall { get; internal set; }

    /// <summary>Completes when the update is cancelled, so a waiting download can end.</summary>
    internal Task Cancelled => _cancelled.Task;

    // ---- Events ----

    /// <summary>The smoothed percentage, each frame while downloading.</summary>
    public event Action<float>? ProgressCallback
    {
        add => progressCallback += value;
        remove => progressCallback -= value;
    }

    /// <summary>Every bundle is stored and the logs are replaced.</summary>
    public event Action? DownLoadFinishCallback
    {
        add => FinishCallback += value;
        remove => FinishCallback -= value;
    }

    /// <summary>The estimated total speed in bytes per second, after each stored file.</summary>
    public event Action<int>? DownLoadSpeedCallback
    {
        add => downLoadSpeedCallback += value;
        remove => downLoadSpeedCallback -= value;
    }

    /// <summary>The update was cancelled (once).</summary>
    public event Action? ErrorCancelCallback
    {
        add => errorCancelCallback += value;
        remove => errorCancelCallback -= value;
    }

    // ---- Progress and speed ----

    /// <summary>Stored bytes as a percentage of the bytes to download; 100 when there is nothing to download.</summary>
    public float Progress => NeedUpdateSize <= 0 ? 100f : (float)FinishUpdateSize / NeedUpdateSize * 100f;

    /// <summary>The integer average of the speed window times the downloads in flight: the estimated total speed.</summary>
    public int DownLoadSpeed
    {
        get
        {
            if (downLoadSpeedQueue.Count == 0)
                return 0;
            long sum = 0;
            foreach (var speed in downLoadSpeedQueue)
                sum += speed;
            return (int)(sum / downLoadSpeedQueue.Count) * AssetComponentConfig.MaxDownLoadCount;
        }
    }

    /// <summary>
    /// The per-frame progress step: a frame of 0.1 s or more jumps to the true progress, a shorter one
    /// closes the gap in proportion; 100 once finished. Reports the result to the progress callback.
    /// </summary>
    public void UpdateProgress(float deltaTime)
    {
        var progress = FinishUpdate
            ? 100f
            : SmoothProgress + ValueHelper.GetMinValue(deltaTime / 0.1f, 1f) * (Progress - SmoothProgress);
        SmoothProgress = progress;
        progressCallback?.Invoke(progress);
    }

    /// <summary>Adds a per-file speed to the window (dropping the oldest beyond its length) and reports <see cref="DownLoadSpeed"/>.</summary>
    public void AddSpeedQueue(int speed)
    {
        while (downLoadSpeedQueue.Count > 0 && downLoadSpeedQueue.Count >= speedAvgCount)
            downLoadSpeedQueue.Dequeue();
        downLoadSpeedQueue.Enqueue(speed);
        downLoadSpeedCallback?.Invoke(DownLoadSpeed);
    }

    // ---- Versions and checksums ----

    /// <summary>The package's [local, remote] version pair; null outside <c>Build</c> mode or for an unknown package.</summary>
    public int[]? GetVersion(string bundlePackageName)
    {
        if (AssetComponentConfig.AssetLoadMode != AssetLoadMode.Build)
        {
            AssetLogHelper.Log("仅Build模式可用获取版本索引");
            return null;
        }
        if (PackageToVersion.TryGetValue(bundlePackageName, out var version))
            return version;
        AssetLogHelper.LogError("获取索引号没有找到分包: " + bundlePackageName);
        return null;
    }

    /// <summary>Records a stored file's checksum in memory and as one flushed line of the package's "CRCLog.txt".</summary>
    public void AddCRCFileInfo(string bundlePackageName, string fileName, uint crc)
    {
        if (AssetComponentConfig.AssetLoadMode != AssetLoadMode.Build)
        {
            AssetLogHelper.LogError("AssetLoadMode != Build 不涉及更新");
            return;
        }
        if (!PackageCRCDictionary.TryGetValue(bundlePackageName, out var known) || !PackageCRCFile.TryGetValue(bundlePackageName, out var writer))
        {
            AssetLogHelper.LogError("获取索引号没有找到分包: " + bundlePackageName);
            return;
        }
        if (Cancel)
            return;
        known.TryAdd(fileName, crc);
        writer.Write(CrcLog.Line(fileName, crc, UpdateTime));
        writer.Flush();
    }

    // ---- Cancel ----

    /// <summary>Cancels once: sets <see cref="Cancel"/>, calls the error-cancel callback, then <see cref="DestroySelf"/>.</summary>
    public void CancelUpdate()
    {
        if (Cancel)
            return;
        Cancel = true;
        errorCancelCallback?.Invoke();
        DestroySelf();
        _cancelled.TrySetResult();
    }

    /// <summary>Closes the checksum logs, detaches the progress step and clears the four callbacks.</summary>
    public void DestroySelf()
    {
        CloseCrcFiles();
        AssetComponent.DownLoadAction -= UpdateProgress;
        progressCallback = null;
        FinishCallback = null;
        downLoadSpeedCallback = null;
        errorCancelCallback = null;
    }

    /// <summary>Cancels because of a failure, keeping the first reason and logging it.</summary>
    internal void Fail(string reason, BundleUpdateFailure failure)
    {
        if (Cancel)
            return;
        FailureReason = reason;
        Failure = failure;
        AssetLogHelper.LogError(reason);
        CancelUpdate();
    }

    internal void CloseCrcFiles()
    {
        foreach (var writer in PackageCRCFile.Values)
            writer.Dispose();
        PackageCRCFile.Clear();
    }
}
