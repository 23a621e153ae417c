namespace Harbor;

/// <summary>
/// The shared state of one running download: the waiting tasks per package, the tasks started, the
/// thread the update belongs to, and the cancellation that aborts requests when the update ends early.
/// Download tasks run off the main thread and take the next waiting task themselves, so a finished
/// file is followed by the next one at once rather than at the next frame; everything that touches the
/// update record is handed back to the main thread. The cancellation holds no timer or handle, so it
/// is left to the collector: a cancel after the run ended must still find it usable.
/// </summary>
internal sealed class DownloadRun
{
    private readonly object _gate = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly List<Task> _started = [];

    public DownloadRun(UpdateBundleDataInfo info)
    {
        Info = info;
        Log = MainThreadLog.Capture();
        info.Cancelled.ContinueWith(_ => _cancel.Cancel(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public UpdateBundleDataInfo Info { get; }

    /// <summary>Log lines and record updates go to the thread that started the download.</summary>
    public MainThreadLog Log { get; }

    public TaskCompletionSource DownloadingKey { get; } = new();

    /// <summary>The waiting tasks per package; filled before the first task starts.</summary>
    public Dictionary<string, Queue<DownLoadTask>> Queues { get; } = new();

    /// <summary>Set once the update is cancelled or has failed; tasks stop and requests are aborted.</summary>
    public CancellationToken Cancel => _cancel.Token;

    public bool IsEmpty
    {
        get
        {
            lock (_gate)
                return Queues.Values.All(q => q.Count == 0);
        }
    }

    /// <summary>Starts the first waiting task in package order, unless the run is cancelled; false when none waits.</summary>
    public bool StartNext()
    {
        // Started under the lock (it runs only until its first wait there), so a task is either
        // refused after Abort or counted by AllStarted.
        lock (_gate)
        {
            if (_cancel.IsCancellationRequested)
                return false;
            foreach (var queue in Queues.Values)
            {
                if (queue.TryDequeue(out var next))
                {
                    _started.Add(next.DownLoad());
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The files stored and recorded so far, as (package, file name); main thread only.</summary>
    public HashSet<(string Package, string FileName)> Stored { get; } = [];

    /// <summary>Stops every task at once and cancels the update with the reason, on the main thread.</summary>
    public void Fail(string reason, BundleUpdateFailure failure)
    {
        _cancel.Cancel();
        Log.Run(() => Info.Fail(reason, failure));
    }

    /// <summary>
    /// <see cref="Fail"/> for a disk that filled up during the download: the record is told what the files
    /// not stored yet still need, as the check before the next attempt will ask for it. When that space is
    /// free again by now, it is an ordinary write failure.
    /// </summary>
    public void FailDiskFull(string reason)
    {
        _cancel.Cancel();
        Log.Run(() =>
        {
            var left = Info.PackageNeedUpdateBundlesInfos.SelectMany(p => p.Value.Where(b => !Stored.Contains((p.Key, b.Key))).Select(b => b.Value));
            var shortfall = UpdateDownload.SpaceNeeded(left) - FreeBytesOrNone();
            if (shortfall <= 0)
            {
                Info.Fail(reason, BundleUpdateFailure.Write);
                return;
            }
            if (!Info.Cancel)
                Info.SpaceShortfall = shortfall;
            Info.Fail(reason, BundleUpdateFailure.DiskFull);
        });
    }

    // A volume that cannot be asked any more counts as full: the failure is still reported, with all the space the rest needs.
    private static long FreeBytesOrNone()
    {
        try
        {
            return DiskSpace.AvailableBytes(AssetComponentConfig.HotfixPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>Stops every task now: no task starts after this returns, and requests in flight are aborted.</summary>
    public void Abort()
    {
        lock (_gate)
            _cancel.Cancel();
    }

    /// <summary>Waits for every started task to end (after a cancel their requests are aborted).</summary>
    public Task AllStarted()
    {
        lock (_gate)
            return Task.WhenAll(_started.ToArray());
    }
}
