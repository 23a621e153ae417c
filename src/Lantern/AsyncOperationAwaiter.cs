using System.Runtime.CompilerServices;

namespace Lantern;

/// <summary>Awaiter of an <see cref="AsyncOperation"/>: the continuation runs on the main thread with the completion handlers.</summary>
public readonly struct AsyncOperationAwaiter(AsyncOperation operation) : ICriticalNotifyCompletion
{
    public bool IsCompleted => operation.IsDelivered;

    public void OnCompleted(Action continuation) => operation.Completed += _ => continuation();

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    public void GetResult()
    {
    }
}
