/*
 * Checks in which frame a routine resumes after each kind of wait, and what stops it. Most tests
 * start an iterator on an owner component, step the host and compare _log. Steps logs
 * Time.FrameCount at its start and after each yield; the count is 0 before the first step, so
 * "resumed@1" means the first frame. Local iterators log plain names where the order of events
 * matters more than the frame. Timed cases rest on the frame time of 0.02 s that EngineTest sets.
 */
using System.Collections;
using Lantern.Routines;

namespace Lantern.Tests.Core;

public class RoutineTests : EngineTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Has no behaviour of its own, as StartRoutine only needs a component as owner. The underscore
    /// keeps the name apart from the inherited Host property.
    /// </summary>
    private sealed class Host_ : ScriptComponent
    {
    }

    private Host_ NewOwner() => new SceneObject("owner").AddComponent<Host_>();

    /// <summary>
    /// The body runs only when the routine is advanced, so nothing is logged by the call itself. A
    /// single null argument would be taken as the whole array and break the loop; to yield one
    /// null, pass new object?[] { null }.
    /// </summary>
    private IEnumerator Steps(params object?[] yields)
    {
        _log.Add($"start@{Time.FrameCount}");
        foreach (var y in yields)
        {
            yield return y;
            _log.Add($"resumed@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Runs_at_once_to_the_first_yield_and_null_resumes_next_frame()
    {
        var routine = NewOwner().StartRoutine(Steps(null, null));
        Assert.Equal(["start@0"], _log);
        // Two nulls are used up in frames 1 and 2; the third step shows that nothing more is
        // logged.
        Host.Step(3);
        Assert.Equal(["start@0", "resumed@1", "resumed@2"], _log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_routine_started_during_the_end_of_frame_pass_waits_for_the_next_frame_end()
    {
        var owner = NewOwner();
        owner.StartRoutine(Spawner());
        Host.Step(2);
        // The inner routine runs to its first yield at the end of frame 1, inside the pass that
        // resumed the spawner. That pass must not pick it up again, so it resumes at the end of
        // frame 2.
        Assert.Equal(["spawner@1", "start@1", "end-resumed@2"], _log);

        IEnumerator Spawner()
        {
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"spawner@{Time.FrameCount}");
            owner.StartRoutine(EndOfFrameSteps());
        }

        IEnumerator EndOfFrameSteps()
        {
            _log.Add($"start@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            _log.Add($"end-resumed@{Time.FrameCount}");
        }
    }

    /// <summary>
    /// At 0.02 s a frame, 0.1 s takes 5 frames at scale 1 and 10 at scale 0.5, where a frame counts
    /// as 0.01 s. A wait of zero seconds still lasts until the next frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 10)]
    [InlineData(1f, 0f, 1)]
    public void Wait_for_seconds_follows_scaled_time(float scale, float seconds, int resumeFrame)
    {
        Time.TimeScale = scale;
        NewOwner().StartRoutine(Steps(new WaitForSeconds(seconds)));
        Host.Step(20);
        Assert.Equal(["start@0", $"resumed@{resumeFrame}"], _log);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_but_not_real_ones()
    {
        Time.TimeScale = 0;
        var owner = NewOwner();
        owner.StartRoutine(Steps(new WaitForSeconds(0.05f)));
        var real = owner.StartRoutine(RealWait());
        // No scaled time passes in these frames, so only the real wait can end.
        Host.Step(10);
        Assert.Equal(["start@0", "real"], _log);
        Time.TimeScale = 1;
        // Five frames at scale 1 give 0.1 s, more than the 0.05 s asked for. The exact frame is
        // left open.
        Host.Step(5);
        Assert.Contains("resumed@", string.Join(",", _log));
        Assert.False(real.IsRunning);

        IEnumerator RealWait()
        {
            yield return new WaitForRealSeconds(0.05f);
            _log.Add("real");
        }
    }

    [Fact]
    public void Until_while_tasks_operations_and_other_routines_are_waited_for()
    {
        var flag = false;
        var tcs = new TaskCompletionSource();
        var op = new ManualWait();
        var owner = NewOwner();
        // Three nulls end this routine in frame 3, long before Sequence yields it, so the last
        // wait is on a routine that has already finished.
        var inner = owner.StartRoutine(Steps(null, null, null));
        owner.StartRoutine(Sequence());
        // Each wait is first left unmet for a while and then released, except the last two, which
        // are checked one step after the release. The log must not gain the next word before that.
        Host.Step(2);
        Assert.DoesNotContain("until", _log);
        flag = true;
        Host.Step();
        Assert.Contains("until", _log);
        Host.Step(2);
        Assert.DoesNotContain("while", _log);
        flag = false;
        Host.Step();
        Assert.Contains("while", _log);
        Host.Step(2);
        Assert.DoesNotContain("task", _log);
        tcs.SetResult();
        Host.Step();
        Assert.Contains("task", _log);
        op.Waiting = false;
        Host.Step();
        Assert.Contains("op", _log);
        Host.Step();
        Assert.Contains("routine", _log);
        Assert.False(inner.IsRunning);

        IEnumerator Sequence()
        {
            yield return new WaitUntil(() => flag);
            _log.Add("until");
            // The flag that ended the previous wait is still true, so this one holds until the
            // test clears it.
            yield return new WaitWhile(() => flag);
            _log.Add("while");
            yield return tcs.Task;
            _log.Add("task");
            yield return op;
            _log.Add("op");
            yield return inner;
            _log.Add("routine");
        }
    }

    [Fact]
    public void Nested_iterators_run_inline_and_end_of_frame_resumes_after_late_update()
    {
        var owner = new SceneObject("o").AddComponent<LateLogger>();
        owner.Log = _log;
        owner.StartRoutine(Outer());
        Host.Step();
        // Inner starts within Outer's first run, with no frame between. The end-of-frame wait
        // resumes after LateUpdate, and Outer continues in the same step once Inner ends.
        Assert.Equal(["outer", "inner", "late", "end-of-frame", "after-inner"], _log);

        IEnumerator Outer()
        {
            _log.Add("outer");
            yield return Inner();
            _log.Add("after-inner");
        }

        IEnumerator Inner()
        {
            _log.Add("inner");
            yield return WaitForEndOfFrame.Instance;
            _log.Add("end-of-frame");
        }
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_the_owner_stops_its_routines_and_a_throwing_routine_is_reported()
    {
        var owner = NewOwner();
        var a = owner.StartRoutine(Steps(null, null, null));
        owner.Enabled = false;
        // Checked without a step in between: disabling stops the routine at once.
        Assert.False(a.IsRunning);

        // A switched-off component of an active object can still run routines (hot-code adaptors stay off).
        var whileOff = owner.StartRoutine(Steps(null, null));
        Host.Step(3);
        Assert.False(whileOff.IsRunning);
        // The first routine was stopped before any frame ran, so this line can only come from the
        // one started while the component was off.
        Assert.Contains("resumed@2", _log);

        owner.Enabled = true;
        var deactivated = owner.StartRoutine(Steps(null, null, null));
        owner.SceneObject.SetActive(false);
        Host.Step();
        Assert.False(deactivated.IsRunning);
        // On an inactive object StartRoutine does not throw; it returns a routine that is not
        // running and reports an error.
        Assert.False(owner.StartRoutine(Steps(new object?[] { null })).IsRunning);
        Assert.Contains(Errors, e => e.Contains("could not start"));
        owner.SceneObject.SetActive(true);

        var b = owner.StartRoutine(Steps(null, null, null));
        EngineObject.Destroy(owner.SceneObject);
        Host.Step(3);
        Assert.False(b.IsRunning);

        var other = NewOwner();
        var c = other.StartRoutine(Throws());
        // The routine passes its first yield before throwing, so the exception arises in this step
        // and not in StartRoutine.
        Host.Step();
        Assert.False(c.IsRunning);
        Assert.Contains(Errors, e => e.Contains("boom"));

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Start_returning_an_iterator_runs_as_a_routine()
    {
        var s = new SceneObject("s").AddComponent<RoutineStart>();
        Host.Step(3);
        // One count comes from the first run of Start and one from its resumption a frame later.
        Assert.Equal(2, s.Count);
    }

    private sealed class ManualWait : IRoutineWait
    {
        public bool Waiting = true;
        public bool KeepWaiting => Waiting;
    }

    private sealed class LateLogger : ScriptComponent
    {
        public List<string> Log = new();
        private void LateUpdate() => Log.Add("late");
    }

    private sealed class RoutineStart : ScriptComponent
    {
        public int Count;

        private IEnumerator Start()
        {
            Count++;
            yield return null;
            Count++;
        }
    }
}
