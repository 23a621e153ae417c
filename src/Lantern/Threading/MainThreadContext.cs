using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Lantern.Threading;

/// <summary>
/// The main thread's synchronisation context. Work posted from any thread is queued and run by
/// <see cref="Drain"/>, which the frame loop calls once per frame after routines are resumed.
/// <see cref="Send"/> runs at once when called on the main thread and otherwise waits for the drain;
/// an exception of the sent work is thrown to the sender. An engine reset retires the context: senders
/// still waiting get an error, and later work is refused (sent) or dropped (posted).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State, SentWork? Sent)> _queue = new();
    private int _mainThreadId;
    private volatile bool _retired;

    /// <summary>Creates the context and binds it to the calling thread as the main thread.</summary>
    public MainThreadContext() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that owns this context.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Number of queued work items not yet drained.</summary>
    public int Pending => _queue.Count;

    /// <summary>
    /// Starts <paramref name="body"/> (on the calling thread, which must be the main thread) with this context
    /// current, so each of its awaits comes back to the frame whatever context the caller had.
    /// </summary>
    public Task Start(Func<Task> body)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            return body();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Rebinds the context to the calling thread (a host that starts its loop on another thread).</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (!_retired)
            _queue.Enqueue((d, state, null));
    }

    /// <exception cref="InvalidOperationException">The context was retired before the work ran.</exception>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var sent = new SentWork();
        _queue.Enqueue((d, state, sent));
        // Retiring sets the flag before it releases the queue, so work queued after that release is seen here.
        if (_retired)
            ReleaseQueued();
        sent.Done.Wait();
        sent.Failure?.Throw();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work queued before the call. Work queued while draining waits for the next drain, so
    /// a continuation that posts itself again cannot stall the frame. An exception from one posted item
    /// is handed to <paramref name="onError"/> (one from sent work goes to its sender) and the rest still run.
    /// </summary>
    public void Drain(Action<Exception> onError)
    {
        var count = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        // Continuations of hot code's awaits resume here: while hot code is loaded, what they log is looked at.
        var hot = ScriptHooks.IsInstalled;
        if (hot)
            ScriptHooks.EnterHotCode();
        try
        {
            for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
            {
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e) when (item.Sent is not null)
                {
                    item.Sent.Failure = ExceptionDispatchInfo.Capture(e);
                }
                catch (Exception e)
                {
                    onError(e);
                }
                finally
                {
                    item.Sent?.Done.Set();
                }
            }
        }
        finally
        {
            if (hot)
                ScriptHooks.ExitHotCode();
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Retires the context (engine reset): queued work is dropped and waiting senders get an error.</summary>
    internal void Retire()
    {
        _retired = true;
        ReleaseQueued();
    }

    private void ReleaseQueued()
    {
        while (_queue.TryDequeue(out var item))
        {
            if (item.Sent is null)
                continue;
            item.Sent.Failure = ExceptionDispatchInfo.Capture(new InvalidOperationException(
                "The engine was reset before the work sent to the main thread ran."));
            item.Sent.Done.Set();
        }
    }

    /// <summary>A sender's wait and the outcome handed back to it.</summary>
    private sealed class SentWork : IDisposable
    {
        public ManualResetEventSlim Done { get; } = new();

        public ExceptionDispatchInfo? Failure { get; set; }

        public void Dispose() => Done.Dispose();
    }
}
