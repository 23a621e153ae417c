using Lantern;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// Runs work on the main thread for other threads, and worker actions on the thread pool, at most
/// <see cref="maxThreads"/> at once. Each frame, on the main thread:
/// <list type="number">
/// <item>the actions queued since the last frame run, in queue order;</item>
/// <item>then the delayed actions that are due, last queued first.</item>
/// </list>
/// An action that throws is logged and the next one runs. Lives on the persistent object "Loom".
/// </summary>
public sealed class Loom : ScriptComponent
{
    /// <summary>Largest number of worker actions running at once; the processor count once started.</summary>
    public static int maxThreads = Environment.ProcessorCount;

    private static int numThreads;
    private static Loom? _current;

    // The queues outlive the component, so work queued before start-up or across an engine reset is kept.
    private static readonly List<Action> _actions = new();
    private static readonly List<(float time, Action action)> _delayed = new();

    private readonly List<Action> _curActions = new();
    private readonly List<(float time, Action action)> _curDelayeds = new();

    /// <summary>The running component, or null before <see cref="Initialize"/>.</summary>
    public static Loom? Current => IsAlive(_current) ? _current : null;

    /// <summary>Worker actions running now.</summary>
    public static int NumThreads => Volatile.Read(ref numThreads);

    /// <summary>
    /// Starts the dispatcher once (the app's start-up calls it; queueing on the main thread does too):
    /// sets <see cref="maxThreads"/> and creates the persistent object "Loom". Main thread only.
    /// </summary>
    public static void Initialize()
    {
        if (Current is not null)
            return;
        maxThreads = Environment.ProcessorCount;
        Log.Print(string.Format("Loom ProcessorCount, {0}", maxThreads));
        var obj = new SceneObject("Loom");
        _current = obj.AddComponent<Loom>();
        SceneObject.KeepAlive(obj);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame. Any thread.</summary>
    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0);

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="time"/> seconds of game time have passed (0: next frame). Any thread.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time != 0)
        {
            lock (_delayed)
                _delayed.Add((Lantern.Time.TimeSinceStart + time, action));
        }
        else
        {
            lock (_actions)
                _actions.Add(action);
        }
        if (Current is null && Engine.MainThread.IsMainThread)
            Initialize();
    }

    /// <summary>Runs <paramref name="action"/> with <paramref name="p"/> on the main thread in the next frame. Any thread.</summary>
    public static void QueueOnMainThread<T>(Action<T> action, T p) => QueueOnMainThread(action, p, 0);

    /// <summary>Runs <paramref name="action"/> with <paramref name="p"/> on the main thread after <paramref name="time"/> seconds. Any thread.</summary>
    public static void QueueOnMainThread<T>(Action<T> action, T p, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        QueueOnMainThread(() => action(p), time);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the thread pool, first waiting (blocking the caller) while
    /// <see cref="maxThreads"/> worker actions run. An exception of the action is logged.
    /// </summary>
    public static void RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        while (true)
        {
            var running = Volatile.Read(ref numThreads);
            if (running < Math.Max(1, maxThreads) && Interlocked.CompareExchange(ref numThreads, running + 1, running) == running)
                break;
            Thread.Sleep(1);
        }
        ThreadPool.UnsafeQueueUserWorkItem(static a => RunWorker(a), action, preferLocal: false);
    }

    private static void RunWorker(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    private void Update()
    {
        lock (_actions)
        {
            if (_actions.Count > 0)
            {
                _curActions.AddRange(_actions);
                _actions.Clear();
            }
        }
        foreach (var action in _curActions)
            Run(action);
        _curActions.Clear();

        var now = Lantern.Time.TimeSinceStart;
        lock (_delayed)
        {
            for (var i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].time > now)
                    continue;
                _curDelayeds.Add(_delayed[i]);
                _delayed.RemoveAt(i);
            }
        }
        foreach (var (_, action) in _curDelayeds)
            Run(action);
        _curDelayeds.Clear();
    }

    private void OnDestroy()
    {
        if (_current == this)
            _current = null;
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
