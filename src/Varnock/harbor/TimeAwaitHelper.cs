namespace Harbor;

/// <summary>Awaitable waits in frame time, advanced only while the bundle manager's per-frame step runs.</summary>
public static class TimeAwaitHelper
{
    private static readonly Queue<TimerAwait> TimerFactoryQueue = new();

    /// <summary>A task that completes after <paramref name="time"/> seconds of frame time.</summary>
    public static Task AwaitTime(float time)
    {
        var timer = TimerFactoryQueue.TryDequeue(out var pooled) ? pooled : new TimerAwait();
        var tcs = new TaskCompletionSource();
        timer.remainingTime = time;
        timer.tcs = tcs;
        AssetComponent.TimerAwaitQueue.Enqueue(timer);
        return tcs.Task;
    }

    internal static void Recycle(TimerAwait timer) => TimerFactoryQueue.Enqueue(timer);
}
