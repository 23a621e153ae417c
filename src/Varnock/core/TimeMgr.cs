using System.Collections.Concurrent;
using Lantern;

namespace Varnock.Core;

/// <summary>
/// The pooled awaitable millisecond delay. A delay:
/// <list type="number">
/// <item>takes an idle worker for its length (or creates one, with its own slot in the task list);</item>
/// <item>arms the worker's one-shot system timer;</item>
/// <item>on expiry the timer thread posts the completion to the engine's main-thread context, whichever
/// thread called;</item>
/// <item>there the worker's slot is emptied, the worker goes back to the pool and the delay's task
/// completes, running continuations that wait on the main thread at once.</item>
/// </list>
/// So <c>Delay(1)</c> awaited on the main thread resumes at its next processing of posted work: one frame.
/// </summary>
public static class TimeMgr
{
    private static readonly ConcurrentDictionary<int, Stack<TimerWorker>> Timers = new();
    private static readonly List<TaskCompletionSource?> Tasks = new(10);

    /// <summary>Timer workers created so far; each pending delay holds one, and idle ones are reused.</summary>
    public static int WorkerCount
    {
        get
        {
            lock (Tasks)
                return Tasks.Count;
        }
    }

    /// <summary>A task that completes on the main thread once at least <paramref name="delayInMs"/> milliseconds have passed.</summary>
    public static Task Delay(int delayInMs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(delayInMs);
        return TakeWorker(delayInMs).Start(Engine.MainThread);
    }

    private static TimerWorker TakeWorker(int delayInMs)
    {
        var idle = Timers.GetOrAdd(delayInMs, static _ => new Stack<TimerWorker>(10));
        lock (idle)
        {
            if (idle.TryPop(out var worker))
                return worker;
        }
        lock (Tasks)
        {
            Tasks.Add(null);
            return new TimerWorker(delayInMs, Tasks.Count - 1);
        }
    }

    /// <summary>One reusable timer for delays of one length, and the slot of the task it completes.</summary>
    private sealed class TimerWorker
    {
        private readonly Timer _timer;
        private readonly int _index;
        private readonly int _ms;
        private SynchronizationContext? _ctx;

        public TimerWorker(int ms, int index)
        {
            _ms = ms;
            _index = index;
            _timer = new Timer(static state => ((TimerWorker)state!).Expired(), this, Timeout.Infinite, Timeout.Infinite);
        }

        public Task Start(SynchronizationContext context)
        {
            _ctx = context;
            TaskCompletionSource slot;
            lock (Tasks)
                slot = Tasks[_index] ??= new TaskCompletionSource();
            _timer.Change(_ms, Timeout.Infinite);
            return slot.Task;
        }

        // Posted, not sent: a timer thread never waits for the main thread's next frame.
        private void Expired() => _ctx?.Post(static state => ((TimerWorker)state!).Complete(), this);

        private void Complete()
        {
            TaskCompletionSource? slot;
            lock (Tasks)
            {
                slot = Tasks[_index];
                Tasks[_index] = null;
            }
            var idle = Timers[_ms];
            lock (idle)
                idle.Push(this);
            slot?.TrySetResult();
        }
    }
}
