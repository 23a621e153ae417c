using Lantern.Routines;

namespace Lantern;

/// <summary>
/// Base of the engine's asynchronous operations (bundle builds, asset reads, web requests, scene
/// loads). Yield it from a routine to wait until it is done, or await it.
/// Completion order, always on the main thread:
/// <list type="number">
/// <item>the result becomes ready and <see cref="IsDone"/> turns true (at once when a caller takes the result early);</item>
/// <item>in the main thread's next drain (or at once when finished on the main thread by <see cref="DeliverNow"/>):
/// the <see cref="Completed"/> handlers run in subscription order, then <see cref="Task"/> completes.</item>
/// </list>
/// A handler added after delivery runs at once. <c>await operation</c> resumes on the main thread in
/// step 2; awaiting <see cref="Task"/> follows the usual task rules (it resumes on the awaiting context).
/// </summary>
public abstract class AsyncOperation : IRoutineWait
{
    private readonly object _gate = new();
    private readonly TaskCompletionSource _task = new();
    private Action<AsyncOperation>? _completed;
    private float _progress;
    private volatile bool _isDone;
    private bool _deliveryQueued;
    private bool _delivered;

    /// <summary>True once the result is ready.</summary>
    public bool IsDone => _isDone;

    /// <summary>True once the completion notifications ran.</summary>
    public bool IsDelivered
    {
        get
        {
            lock (_gate)
                return _delivered;
        }
    }

    /// <summary>Progress from 0 to 1; 1 once done.</summary>
    public virtual float Progress => _isDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>Raised once on the main thread when the operation completes; a handler added later runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate)
            {
                if (!_delivered)
                {
                    _completed += value;
                    return;
                }
            }
            Invoke(value);
        }
        remove
        {
            lock (_gate)
                _completed -= value;
        }
    }

    /// <summary>Completes after the <see cref="Completed"/> handlers ran; its continuations resume on the main thread.</summary>
    public Task Task => TaskCore;

    /// <summary>The task behind <see cref="Task"/>; typed operations return their own.</summary>
    private protected virtual Task TaskCore => _task.Task;

    bool IRoutineWait.KeepWaiting => !_isDone;

    /// <summary>Lets <c>await operation</c> resume on the main thread once the operation completed.</summary>
    public AsyncOperationAwaiter GetAwaiter() => new(this);

    /// <summary>Sets the progress (clamped to 0..1); callable from any thread.</summary>
    protected void ReportProgress(float value) =>
        Volatile.Write(ref _progress, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));

    /// <summary>
    /// Marks the result ready and queues the completion to the main thread. Callable from any thread;
    /// later calls have no effect.
    /// </summary>
    protected void MarkDone()
    {
        lock (_gate)
        {
            _isDone = true;
            if (_deliveryQueued)
                return;
            _deliveryQueued = true;
        }
        Engine.MainThread.Post(static state => ((AsyncOperation)state!).Deliver(), this);
    }

    /// <summary>Marks the result ready and, on the main thread, runs the completion at once instead of in the next drain.</summary>
    protected void DeliverNow()
    {
        if (!Engine.MainThread.IsMainThread)
        {
            MarkDone();
            return;
        }
        lock (_gate)
        {
            _isDone = true;
            _deliveryQueued = true;
        }
        Deliver();
    }

    /// <summary>Completes the typed task; the base completes the untyped one.</summary>
    private protected virtual void CompleteTask() => _task.TrySetResult();

    private void Deliver()
    {
        Action<AsyncOperation>? handlers;
        lock (_gate)
        {
            if (_delivered)
                return;
            _delivered = true;
            handlers = _completed;
            _completed = null;
        }
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
                Invoke((Action<AsyncOperation>)handler);
        }
        CompleteTask();
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Engine.ReportException(e, null);
        }
    }
}
