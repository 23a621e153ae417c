/*
 * Tests both directions of Loom: actions queued from any thread that run in a later frame of the
 * main thread, and actions sent to a limited number of worker threads. Host.Step drives the
 * frames, so queued actions run only when a test steps. Loom's state is static, and the worker
 * tests wait until NumThreads is back to zero before they end.
 */
using Lantern;
using Lantern.Logging;
using Varnock.Core;

namespace Varnock.Tests.Core;

public class LoomTests : CoreTest
{
    /// <summary>
    /// maxThreads is static and changed by Initialize and by one test. xUnit creates a new instance
    /// per test, so this holds the value from before that test and Dispose puts it back.
    /// </summary>
    private readonly int _maxThreads = Loom.maxThreads;

    public override void Dispose()
    {
        Loom.maxThreads = _maxThreads;
        base.Dispose();
    }

    [Fact]
    public void Initialize_creates_one_persistent_object_and_reports_the_processor_count()
    {
        Loom.Initialize();
        Loom.Initialize();

        Assert.NotNull(Loom.Current);
        Assert.Same(Lantern.Scenes.SceneManager.KeepAliveScene, Loom.Current!.SceneObject.Scene);
        // Two calls to Initialize but a single line: the second must find the existing object and
        // do nothing.
        Assert.Equal($"[Varnock] Loom ProcessorCount, {Environment.ProcessorCount}", Assert.Single(Lines).Text);
        Assert.Equal(Environment.ProcessorCount, Loom.maxThreads);
    }

    [Fact]
    public void Actions_run_in_the_next_frame_in_order_and_one_that_throws_does_not_stop_the_rest()
    {
        Loom.Initialize();
        var ran = new List<string>();
        Loom.QueueOnMainThread(() => ran.Add("a"));
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("bad action"));
        // Queued after the throwing action, so "b" shows that the drain goes on; the exception is
        // logged instead of leaving Host.Step.
        Loom.QueueOnMainThread(s => ran.Add(s), "b");

        Host.Step();

        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.Contains((LogLevel.Exception, "InvalidOperationException: bad action"), Lines);
    }

    [Fact]
    public void Delayed_action_runs_in_the_first_frame_at_least_its_delay_later()
    {
        Loom.Initialize();
        Host.Step();
        var start = Time.TimeSinceStart;
        float? ranAt = null;
        Loom.QueueOnMainThread(() => ranAt = Time.TimeSinceStart, 0.5f);

        Host.RunUntil(() => ranAt is not null, 100);

        Assert.NotNull(ranAt);
        // The lower bound allows for float rounding; the upper one leaves 0.02 s for the frame
        // that first reaches the delay.
        Assert.InRange(ranAt!.Value - start, 0.5f - 1e-4f, 0.52f);
    }

    [Fact]
    public void Actions_queued_from_other_threads_before_start_are_kept()
    {
        // A plain increment is enough: the worker only queues, and the actions themselves run
        // later, one after another, in Host.Step.
        var ran = 0;
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
                Loom.QueueOnMainThread(() => ran++);
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)));

        Loom.Initialize();
        Host.Step();

        Assert.Equal(100, ran);
    }

    [Fact]
    public void RunAsync_keeps_at_most_maxThreads_workers_running()
    {
        Loom.maxThreads = 2;
        using var gate = new ManualResetEventSlim();
        var running = 0;
        var peak = 0;
        var finished = 0;
        // RunAsync blocks its caller while the limit is reached, so the calls come from a thread
        // of their own. On the test thread the third call would wait for a gate that is opened
        // only further down.
        var caller = new Thread(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                Loom.RunAsync(() =>
                {
                    var now = Interlocked.Increment(ref running);
                    InterlockedMax(ref peak, now);
                    // The timeout keeps a failing run from leaving workers blocked for good.
                    gate.Wait(TimeSpan.FromSeconds(20));
                    Interlocked.Decrement(ref running);
                    Interlocked.Increment(ref finished);
                });
            }
        });
        caller.Start();

        // Two workers are now parked at the gate, so the third RunAsync call has no place and the
        // caller cannot finish.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == 2, TimeSpan.FromSeconds(20)));
        Assert.True(caller.IsAlive, "the caller should be held back while the limit is reached");
        gate.Set();
        Assert.True(caller.Join(TimeSpan.FromSeconds(20)));
        // Both conditions are needed, because finished is raised inside the action while the
        // worker gives its place back only after the action ends.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref finished) == 5 && Loom.NumThreads == 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(2, peak);
    }

    [Fact]
    public void A_worker_that_throws_is_logged_and_frees_its_place()
    {
        Loom.RunAsync(() => throw new InvalidOperationException("worker failed"));

        Assert.True(SpinWait.SpinUntil(() => Loom.NumThreads == 0 && Exceptions.Count == 1, TimeSpan.FromSeconds(20)));
        Assert.Equal("worker failed", Exceptions[0].Message);
    }

    /// <summary>
    /// Raises target to value without a lock. If another thread changes target between the read and
    /// the exchange, the loop reads again: with seen 1 and value 2, a rival that writes 2 first
    /// makes the exchange fail, and the next read ends the loop.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
