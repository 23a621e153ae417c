/*
 * Checks when an AsyncOperation counts as done and when it tells others. Completion has two steps:
 * MarkDone sets the state at once on any thread, while handlers and the task wait for the main
 * thread's next drain. DeliverNow does both on the spot, and reading Result early forces
 * completion through FinishNow. Manual opens these protected paths to the tests, and Waiter shows
 * how a routine sees them.
 */
using Lantern.Routines;

namespace Lantern.Tests.Core;

public class AsyncOperationTests : EngineTest
{
    private sealed class Manual : AsyncOperation<int>
    {
        private int _value;

        public int FinishedNowCount { get; private set; }

        protected override int ResultValue => _value;

        public void SetProgress(float p) => ReportProgress(p);

        public void CompleteFrom(int value, bool onMainThreadNow = false)
        {
            // The value is stored before the operation is marked done, because another thread may
            // read the result as soon as it is.
            _value = value;
            if (onMainThreadNow)
                DeliverNow();
            else
                MarkDone();
        }

        /// <summary>
        /// Runs when Result is read before completion; 42 tells this path apart from the values the
        /// tests pass in.
        /// </summary>
        protected override void FinishNow()
        {
            FinishedNowCount++;
            CompleteFrom(42);
        }
    }

    private sealed class Waiter : ScriptComponent
    {
        public AsyncOperation? Operation;
        /// <summary>
        /// -1 means the routine has not resumed yet.
        /// </summary>
        public int ResumedFrame = -1;

        public System.Collections.IEnumerator Run()
        {
            yield return Operation;
            ResumedFrame = Time.FrameCount;
        }

        /// <summary>
        /// The routine reads Operation when it starts, so a test must set the field before the
        /// first frame.
        /// </summary>
        private void Start() => StartRoutine(Run());
    }

    [Fact]
    public void Completion_from_a_worker_is_seen_on_the_main_thread_handlers_before_the_task()
    {
        var op = new Manual();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        op.Completed += o => seen.Add($"handler {Environment.CurrentManagedThreadId == mainThread} {o.IsDone}");
        // Runs up to its await before returning, so both the handler and the awaiting task are
        // registered before the worker completes the operation.
        var awaited = Continue(op, seen, mainThread);

        op.SetProgress(0.5f);
        Assert.Equal(0.5f, op.Progress);
        var worker = new Thread(() => op.CompleteFrom(7));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The state is visible as soon as the worker has ended, but no frame has run since, so
        // nobody has been told.
        Assert.Empty(seen);

        Host.Await(awaited, TimeSpan.FromSeconds(10));
        Assert.Equal(["handler True True", "await True 7"], seen);

        // The operation has been delivered by now, so a late handler runs while it is being added.
        op.Completed += _ => seen.Add("late");
        Assert.Equal("late", seen[^1]);
    }

    private static async Task Continue(Manual op, List<string> seen, int mainThread)
    {
        var value = await op;
        seen.Add($"await {Environment.CurrentManagedThreadId == mainThread} {value}");
    }

    [Fact]
    public void Taking_the_result_early_finishes_at_once_and_notifies_once_in_the_next_drain()
    {
        var op = new Manual();
        var calls = 0;
        op.Completed += _ => calls++;

        Assert.Equal(42, op.Result);
        Assert.True(op.IsDone);
        Assert.Equal(0, calls);
        // The second read returns the stored value; FinishNow must not run again.
        Assert.Equal(42, op.Result);
        Assert.Equal(1, op.FinishedNowCount);

        Host.Step();
        Assert.Equal(1, calls);
        Assert.True(op.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Deliver_now_on_the_main_thread_runs_handlers_before_returning()
    {
        var op = new Manual();
        var calls = 0;
        op.Completed += _ => calls++;
        op.CompleteFrom(3, onMainThreadNow: true);
        Assert.Equal(1, calls);
        Assert.True(op.Task.IsCompletedSuccessfully);
        // A further frame must not deliver the same completion twice.
        Host.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_others_still_run()
    {
        var op = new Manual();
        var ran = false;
        // Added first, so the second handler runs only if the exception is caught per handler.
        op.Completed += _ => throw new InvalidOperationException("boom");
        op.Completed += _ => ran = true;
        op.CompleteFrom(1);
        Host.Step();
        Assert.True(ran);
        Assert.Contains("InvalidOperationException: boom", Errors);
        Assert.True(op.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_routine_yielding_an_operation_resumes_in_the_frame_after_it_is_done()
    {
        var op = new Manual();
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.Operation = op;
        // Three frames with the operation still open show that the routine really waits.
        Host.Step(3);
        Assert.Equal(-1, waiter.ResumedFrame);
        op.CompleteFrom(1);
        var doneAt = Time.FrameCount;
        Host.Step(2);
        // Resuming in the frame of completion would be too early; one or two frames later is
        // accepted.
        Assert.InRange(waiter.ResumedFrame, doneAt + 1, doneAt + 2);
        Assert.IsAssignableFrom<IRoutineWait>(op);
    }
}
