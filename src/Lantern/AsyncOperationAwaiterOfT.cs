using System.Runtime.CompilerServices;

namespace Lantern;

/// <summary>Awaiter of an <see cref="AsyncOperation{TResult}"/>: resumes on the main thread with the result.</summary>
public readonly struct AsyncOperationAwaiter<TResult>(AsyncOperation<TResult> operation) : ICriticalNotifyCompletion
{
    public bool IsCompleted => operation.IsDelivered;

    public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    public TResult GetResult() => operation.Result;
}
