/*
 * Drives the engine frame by frame and checks phase order, fixed-step physics and the way work
 * from other threads or awaits returns to the main thread. Probe scripts and a probe system append
 * to one shared static log, which the tests compare with the expected sequence. The threading
 * tests start work elsewhere and keep stepping frames, because queued work runs only when a frame
 * drains it. Systems registered on the engine are removed in a finally block so that they don't
 * write into later tests.
 */
using System.Collections;
using Lantern.Routines;

namespace Lantern.Tests.Core;

public class FrameTests : EngineTest
{
    /// <summary>
    /// Static so that the nested scripts and systems can write to it without a reference to the
    /// test. xUnit constructs the class anew for each test case, so the constructor empties it each
    /// time.
    /// </summary>
    private static readonly List<string> Log = new();

    public FrameTests() => Log.Clear();

    private sealed class PhaseSystem : EngineSystem
    {
        protected internal override void PollInput() => Log.Add("input");
        protected internal override void ProcessEvents() => Log.Add("ui");
        protected internal override void PhysicsStep(float fixedDelta) => Log.Add($"physics {fixedDelta}");
        protected internal override void Animate(float delta, float unscaledDelta) => Log.Add("animate");
        protected internal override void Render() => Log.Add("render");
    }

    private sealed class Script : ScriptComponent
    {
        private void Start() => Log.Add("start");
        private void FixedUpdate() => Log.Add("fixed");
        private void Update() => Log.Add("update");
        private void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void One_frame_runs_the_phases_in_the_documented_order()
    {
        var system = new PhaseSystem();
        Engine.AddSystem(system);
        try
        {
            var script = new SceneObject("s").AddComponent<Script>();
            Host.Step(); // Start runs in the first frame, before FixedUpdate is allowed
            Log.Clear();
            // The routine has to be waiting at its first yield before the measured step, as
            // "routine" is expected within that one frame.
            script.StartRoutine(Routine());
            Engine.MainThread.Post(_ => Log.Add("posted"), null);
            var doomed = new SceneObject("doomed").AddComponent<DestroyLogger>();
            // Destruction is deferred: the object lives on through the coming frame, and
            // "destroyed" is the last entry.
            EngineObject.Destroy(doomed.SceneObject);
            Log.Clear();

            // 0.04 s holds two fixed steps of 0.02 s, so the pair of script FixedUpdate and system
            // PhysicsStep appears twice, with the script first in each pair.
            Engine.Step(0.04f);

            Assert.Equal(["input", "ui", "fixed", "physics 0.02", "fixed", "physics 0.02", "update", "routine",
                "posted", "animate", "late", "render", "end of frame", "destroyed"], Log);
        }
        finally
        {
            Engine.RemoveSystem(system);
        }

        IEnumerator Routine()
        {
            yield return null;
            Log.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            Log.Add("end of frame");
        }
    }

    private sealed class SystemAdder : ScriptComponent
    {
        public EngineSystem? System;

        private void Update()
        {
            if (System is not null)
                Engine.AddSystem(System);
            // Cleared after the first Update, so the system is registered once and not again in
            // the next frame.
            System = null;
        }
    }

    [Fact]
    public void A_system_added_during_a_frame_takes_part_in_the_phases_left_in_that_frame()
    {
        var system = new PhaseSystem();
        new SceneObject("adder").AddComponent<SystemAdder>().System = system;
        try
        {
            Engine.Step(0.02f);
            // Scripts update after input, events and physics, so a system added from Update has
            // missed those three and joins at animate. The second frame then runs its phases in
            // full.
            Assert.Equal(["animate", "render"], Log);
            Log.Clear();

            Engine.Step(0.02f);
            Assert.Equal(["input", "ui", "physics 0.02", "animate", "render"], Log);
        }
        finally
        {
            Engine.RemoveSystem(system);
        }
    }

    private sealed class DestroyLogger : ScriptComponent
    {
        private void OnDestroy() => Log.Add("destroyed");
    }

    private sealed class FixedCounter : ScriptComponent
    {
        public int Count;
        private void FixedUpdate() => Count++;
    }

    /// <summary>
    /// Time left over carries into the next frame. With a 0.02 s step, frames of 0.01 s reach a
    /// step every second frame, giving 0, 1, 0, 1. Frames of 0.05 s give 2 steps with 0.01 s left,
    /// then 0.06 s gives 3. A 1 s frame is cut to 0.1 s, which is 5 steps.
    /// </summary>
    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]
    [InlineData(1f, new[] { 5, 5, 5, 5 })] // long frames are capped at the maximum delta (0.1 s here)
    public void Physics_steps_per_frame_follow_the_fixed_step(float frame, int[] expected)
    {
        Time.MaximumDeltaTime = 0.1f;
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        Engine.Step(0); // starts the script without a physics step
        var steps = new List<int>();
        foreach (var _ in expected)
        {
            // The counter accumulates over the whole test, so the steps of one frame are the
            // difference around it.
            var before = counter.Count;
            Engine.Step(frame);
            steps.Add(counter.Count - before);
        }
        Assert.Equal(expected, steps);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as NaN &lt; 0 are false, so a plain range
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_physics_catch_up_cap_is_refused_and_physics_keeps_stepping(float cap)
    {
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        Engine.Step(0);

        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = cap);
        // The refused value must leave the earlier cap in force: 0.04 s still yields two steps of
        // 0.02 s.
        Engine.Step(0.04f);
        Assert.Equal(2, counter.Count);
    }

    [Fact]
    public void Awaited_continuations_resume_on_the_main_thread_in_the_routine_phase()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var resumedFrame = -1;
        var script = new SceneObject("s").AddComponent<AsyncScript>();
        // Can be set after AddComponent because Start, which reads it, doesn't run until the first
        // frame.
        script.Body = async () =>
        {
            // Finishes on a pool thread, so the lines below reach the main thread only through the
            // synchronization context captured at this await.
            await Task.Run(() => Thread.Sleep(20));
            resumedOn = Environment.CurrentManagedThreadId;
            resumedFrame = Time.FrameCount;
        };
        Host.RunUntil(() => resumedOn is not null, maxFrames: 500, sleepMs: 2);
        Assert.Equal(mainThread, resumedOn);
        Assert.True(resumedFrame > 1);
    }

    [Fact]
    public void Posts_from_other_threads_are_all_run_and_send_waits_for_the_drain()
    {
        // A plain increment without a lock is enough, because the posted callbacks run on the one
        // thread that steps the frames, not on the threads that post them.
        var count = 0;
        var threads = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            for (var i = 0; i < 100; i++)
                Engine.MainThread.Post(_ => count++, null);
        })).ToArray();
        Host.RunUntil(() => threads.All(t => t.IsCompleted), maxFrames: 5000, sleepMs: 1);
        // Completed posting tasks don't prove that their callbacks have run. This Send queues
        // behind them and returns once it has been drained, so the total is settled by then: 8 ×
        // 100 + 1000 = 1800.
        var sent = Task.Run(() => Engine.MainThread.Send(_ => count += 1000, null));
        Host.RunUntil(() => sent.IsCompleted, maxFrames: 1000, sleepMs: 1);
        Assert.Equal(1800, count);
    }

    [Fact]
    public void Work_started_on_the_main_context_comes_back_to_the_frame_after_each_await_and_the_callers_context_stays()
    {
        // The base class posts to the thread pool. If Start let the awaits capture this context,
        // the recorded thread ids would differ from this thread's.
        var caller = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(caller);
        // Held closed until the caller's context has been checked, so the work is certain to
        // suspend at its first await.
        var gate = new TaskCompletionSource();
        var threads = new List<int>();
        try
        {
            var work = Engine.MainThread.Start(async () =>
            {
                await gate.Task;
                threads.Add(Environment.CurrentManagedThreadId);
                await Task.Delay(1);
                threads.Add(Environment.CurrentManagedThreadId);
            });
            Assert.Same(caller, SynchronizationContext.Current);
            // Opened from a pool thread, so coming back to this thread can't be a side effect of
            // where the gate was set.
            Task.Run(() => gate.SetResult());
            Host.RunUntil(() => work.IsCompleted, maxFrames: 5000, sleepMs: 1);

            Assert.True(work.IsCompletedSuccessfully);
            Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    [Fact]
    public void Send_hands_an_exception_of_the_sent_work_back_to_the_sender()
    {
        // Sent from a task because Send blocks until a frame runs the callback, while this thread
        // has to step those frames.
        var sent = Task.Run(() => Engine.MainThread.Send(_ => throw new InvalidOperationException("sent work failed"), null));
        Host.RunUntil(() => sent.IsCompleted, maxFrames: 1000, sleepMs: 1);

        Assert.True(sent.IsFaulted);
        // The task wraps what Send threw in an AggregateException, hence InnerException. The
        // sender gets the failure, and the engine's error list stays empty.
        Assert.Equal("sent work failed", Assert.IsType<InvalidOperationException>(sent.Exception!.InnerException).Message);
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task An_engine_reset_releases_senders_waiting_on_the_old_context_with_an_error()
    {
        var old = Engine.MainThread;
        var ran = false;
        var waiting = Task.Run(() => old.Send(_ => ran = true, null));
        // Waits until the callback is really queued. Without this the reset could come first, and
        // the test would cover only the late sender below. No frame is stepped, so the entry can't
        // be drained meanwhile.
        Assert.True(SpinWait.SpinUntil(() => old.Pending == 1, TimeSpan.FromSeconds(10)));

        Engine.Reset();

        // A sender still waiting would time out here instead.
        await Assert.ThrowsAsync<InvalidOperationException>(() => waiting.WaitAsync(TimeSpan.FromSeconds(10)));
        // A Send that begins after the reset must fail as well, since waiting for a drain of the
        // old context would block it.
        var late = Task.Run(() => old.Send(_ => ran = true, null));
        await Assert.ThrowsAsync<InvalidOperationException>(() => late.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(ran);
    }

    private sealed class AsyncScript : ScriptComponent
    {
        public Func<Task>? Body;
        /// <summary>
        /// As async void it gives the caller no task to await: the engine goes on with the frame,
        /// and the rest resumes through the captured context.
        /// </summary>
        private async void Start()
        {
            if (Body is not null)
                await Body();
        }
    }
}
