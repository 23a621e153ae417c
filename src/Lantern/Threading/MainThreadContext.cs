using System.Collections.Concurrent;

namespace Lantern.Threading;

/// <summary>
/// The main thread's synchronisation context. Work posted from any thread is queued and run by
/// <see cref="Drain"/>, which the frame loop calls once per frame after routines are resumed.
/// <see cref="Send"/> runs at once when called on the main thread and otherwise waits for the drain.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, ManualResetEventSlim? Done)> _queue = new();
    private int _mainThreadId;

    /// <summary>Creates the context and binds it to the calling thread as the main thread.</summary>
    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that owns this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of queued work items not yet drained.</summary>
    public int Pending => _queue.Count;

    /// <summary>Rebinds the context to the calling thread (a host that starts its loop on another thread).</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state, null));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        _queue.Enqueue((d, state, done));
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before the call. Work queued while draining waits for the next drain, so
    /// a continuation that posts itself again cannot stall the frame. An exception from one item is
    /// handed to <paramref name="onError"/> and the rest still run.
    /// </summary>
    public void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    onError(e);
                }
                finally
                {
                    item.Done?.Set();
                }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
