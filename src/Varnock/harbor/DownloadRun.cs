namespace Harbor;

/// <summary>
/// The shared state of one running download: the waiting tasks per package, the tasks in flight,
/// and the cancellation that aborts their requests when the update is cancelled (it holds no timer
/// or handle, so it is left to the collector: a cancel after the run ended must still find it usable).
/// </summary>
internal sealed class DownloadRun
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly List<Task> _started = [];

    public DownloadRun(UpdateBundleDataInfo info)
    {
        Info = info;
        info.Cancelled.ContinueWith(_ => _cancel.Cancel(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public UpdateBundleDataInfo Info { get; }

    public TaskCompletionSource DownloadingKey { get; } = new();

    public Dictionary<string, Queue<DownLoadTask>> Queues { get; } = new();

    public CancellationToken Cancel => _cancel.Token;

    public int Queued => Queues.Values.Sum(q => q.Count);

    /// <summary>Starts the first waiting task in package order, unless the update is cancelled; false when none waits.</summary>
    public bool StartNext()
    {
        if (Info.Cancel)
            return false;
        foreach (var queue in Queues.Values)
        {
            if (queue.TryDequeue(out var task))
            {
                _started.Add(task.DownLoad());
                return true;
            }
        }
        return false;
    }

    /// <summary>Waits for every started task to end (after a cancel their requests are aborted).</summary>
    public Task AllStarted() => Task.WhenAll(_started);
}
