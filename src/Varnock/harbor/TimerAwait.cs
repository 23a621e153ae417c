namespace Harbor;

/// <summary>A pooled wait of some seconds of frame time, advanced by the bundle manager's per-frame step.</summary>
public sealed class TimerAwait
{
    /// <summary>Seconds still to wait.</summary>
    public float remainingTime;

    /// <summary>Completed when the time is used up.</summary>
    public TaskCompletionSource? tcs;

    /// <summary>Subtracts the frame time; when nothing remains completes the wait, returns it to the pool and reports true.</summary>
    public bool CalcSubTime(float deltaTime)
    {
        remainingTime -= deltaTime;
        if (remainingTime > 0)
            return false;
        var done = tcs;
        remainingTime = 0;
        tcs = null;
        TimeAwaitHelper.Recycle(this);
        done?.TrySetResult();
        return true;
    }
}
