/*
 * Tests TimeMgr.Delay, whose tasks complete on the main thread whichever thread asked for them.
 * Host.Await keeps the host going until a task ends, since blocking the main thread would stop the
 * completion it waits for. The workers behind the delays are kept and used again, which
 * WorkerCount makes visible.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Core;

public class TimeMgrTests : CoreTest
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    [Fact]
    public void Delay_resumes_on_the_main_thread_inside_a_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        (int Thread, bool InFrame) resumed = default;

        async Task Wait()
        {
            await TimeMgr.Delay(1);
            resumed = (Environment.CurrentManagedThreadId, Engine.InFrame);
        }

        Task? waiting = null;
        // Posting makes Wait begin inside the next frame. The variable stays null until then, so
        // Host.Step must come before Host.Await.
        Engine.MainThread.Post(_ => waiting = Wait(), null);
        Host.Step();
        Host.Await(waiting!, Timeout);

        Assert.Equal((mainThread, true), resumed);
    }

    [Fact]
    public void Delay_awaited_off_the_main_thread_completes_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var completedOn = 0;

        Task? delay = null;
        var worker = new Thread(() => delay = TimeMgr.Delay(5));
        worker.Start();
        Assert.True(worker.Join(Timeout));
        // ExecuteSynchronously runs the continuation on the thread that completes the delay, so
        // completedOn names that thread.
        var observed = delay!.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId,
            TaskContinuationOptions.ExecuteSynchronously);
        Host.Await(observed, Timeout);

        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void Delay_waits_at_least_its_length()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Host.Await(TimeMgr.Delay(60), Timeout);

        // Allows 5 ms less than the 60 asked for, as the two clocks may differ slightly.
        Assert.True(clock.ElapsedMilliseconds >= 55, $"{clock.ElapsedMilliseconds} ms");
    }

    [Fact]
    public void Overlapping_delays_use_separate_workers_and_later_ones_reuse_them()
    {
        const int Ms = 113;
        // The count is static and other tests raise it, so only the difference means anything.
        var before = TimeMgr.WorkerCount;

        Host.Await(Task.WhenAll(TimeMgr.Delay(Ms), TimeMgr.Delay(Ms)), Timeout);
        Assert.Equal(before + 2, TimeMgr.WorkerCount);

        Host.Await(TimeMgr.Delay(Ms), Timeout);
        Host.Await(Task.WhenAll(TimeMgr.Delay(Ms), TimeMgr.Delay(Ms)), Timeout);
        Assert.Equal(before + 2, TimeMgr.WorkerCount);
    }

    /// <summary>
    /// The exception must come from the call itself; one stored in the returned task would not be
    /// seen here.
    /// </summary>
    [Fact]
    public void Negative_delay_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = TimeMgr.Delay(-1); });
}
