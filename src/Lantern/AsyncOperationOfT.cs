namespace Lantern;

/// <summary>
/// An <see cref="AsyncOperation"/> with a result. Taking <see cref="Result"/> before the operation is
/// done finishes it at once on the calling thread; the completion notifications still follow in the
/// main thread's next drain, as on <see cref="AsyncOperation"/>.
/// </summary>
public abstract class AsyncOperation<TResult> : AsyncOperation
{
    private readonly TaskCompletionSource<TResult> _typedTask = new();

    /// <summary>Completes with the result after the <see cref="AsyncOperation.Completed"/> handlers ran.</summary>
    public new Task<TResult> Task => _typedTask.Task;

    /// <summary>The result; when the operation is not done yet it is finished now, synchronously.</summary>
    public TResult Result
    {
        get
        {
            if (!IsDone)
                FinishNow();
            return ResultValue;
        }
    }

    private protected override Task TaskCore => _typedTask.Task;

    /// <summary>The result as it stands; read only once the operation is done.</summary>
    protected abstract TResult ResultValue { get; }

    /// <summary>Lets <c>await operation</c> resume on the main thread with the result.</summary>
    public new AsyncOperationAwaiter<TResult> GetAwaiter() => new(this);

    /// <summary>Produces the result synchronously and calls <see cref="AsyncOperation.MarkDone"/>.</summary>
    protected abstract void FinishNow();

    private protected override void CompleteTask() => _typedTask.TrySetResult(ResultValue);
}
