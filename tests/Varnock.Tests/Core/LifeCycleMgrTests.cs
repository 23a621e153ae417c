/*
 * Tests the order in which LifeCycleMgr calls registered methods and how it keeps its records. A
 * test registers probes, steps the host a frame at a time and compares the names that the probes
 * wrote to a shared call list with the expected order. An object with enable and first-update
 * items passes through enable, start and update in successive frames, and physics calls join one
 * frame later; an object without such items is updated at once. Other tests change registrations
 * during a pass, or watch item and record counts to show that they stop growing.
 */
using System.Reflection;
using Lantern;
using Lantern.Logging;
using Varnock.Core;

namespace Varnock.Tests.Core;

public class LifeCycleMgrTests : CoreTest
{
    private readonly List<string> _calls = new();
    private readonly LifeCycleMgr _mgr;

    /// <summary>
    /// The base constructor has already reset the engine, so Initialize has to make a new manager
    /// here, and Instance must be set by the time it returns.
    /// </summary>
    public LifeCycleMgrTests()
    {
        LifeCycleMgr.Initialize();
        _mgr = LifeCycleMgr.Instance!;
    }

    /// <summary>Stands in for a script instance: records each life-cycle call.</summary>
    private sealed class Probe(string name, List<string> calls)
    {
        /// <summary>
        /// Runs after the call has been recorded, so a test can change registrations in the middle
        /// of the update pass. Tests set it back to null from inside, which limits the change to
        /// one frame.
        /// </summary>
        public Action? OnUpdate { get; set; }

        public void Awake() => calls.Add(name + ".Awake");

        public void OnEnable() => calls.Add(name + ".OnEnable");

        public void Start() => calls.Add(name + ".Start");

        public void Update()
        {
            calls.Add(name + ".Update");
            OnUpdate?.Invoke();
        }

        public void LateUpdate() => calls.Add(name + ".LateUpdate");

        public void FixedUpdate() => calls.Add(name + ".FixedUpdate");

        public void Fail() => throw new InvalidOperationException(name + " failed");

        public int Answer()
        {
            calls.Add(name + ".Answer");
            return 42;
        }

        public void Needs(int value) => calls.Add(name + ".Needs" + value);

        public int FailAnswer()
        {
            calls.Add(name + ".FailAnswer");
            throw new InvalidOperationException(name + " failed to answer");
        }
    }

    /// <summary>Shaped like <see cref="Probe"/> but of another class, so a call meant for a probe must not reach it.</summary>
    private sealed class Stranger(string name, List<string> calls)
    {
        public Action? OnUpdate { get; set; }

        public void Update() => calls.Add(name + ".Update");
    }

    /// <summary>
    /// GetMethod finds public methods only and gives null for a name it does not find. The
    /// null-forgiving mark hides that, and an enable item with a null method is accepted and calls
    /// nothing, so a misspelt name shows up as a missing call and not as an error here.
    /// </summary>
    private static MethodInfo M(string name) => typeof(Probe).GetMethod(name)!;

    private Probe NewProbe(string name) => new(name, _calls);

    /// <summary>Registers as the script adaptor does: creation called at once, then every item.</summary>
    private Probe Register(string name)
    {
        var probe = NewProbe(name);
        probe.Awake();
        // Awake was called directly above, so the creation item carries no method: it only tells
        // the manager that the object is new, and Awake does not run twice.
        _mgr.AddAwakeItem(probe, null);
        RegisterRest(probe);
        return probe;
    }

    /// <summary>Registers enable, first-update and per-frame items without a creation item.</summary>
    private Probe RegisterWithoutCreation(string name) => RegisterRest(NewProbe(name));

    private Probe RegisterRest(Probe probe)
    {
        _mgr.AddOnEnableItem(probe, M("OnEnable"));
        _mgr.AddStartItem(probe, M("Start"));
        _mgr.AddUpdateItem(probe, M("Update"));
        _mgr.AddLateUpdateItem(probe, M("LateUpdate"));
        _mgr.AddFixedUpdateItem(probe, M("FixedUpdate"));
        return probe;
    }

    /// <summary>
    /// Runs one frame and returns only that frame's calls. The copy is needed because the next
    /// frame clears and refills the list, while some tests keep earlier results.
    /// </summary>
    private string[] Frame()
    {
        _calls.Clear();
        Host.Step();
        return _calls.ToArray();
    }

    [Fact]
    public void Registered_object_is_enabled_then_started_then_updated_then_stepped()
    {
        Host.Step();
        Register("x");
        Assert.Equal(new[] { "x.Awake" }, _calls);

        Assert.Equal(new[] { "x.OnEnable" }, Frame());
        Assert.Equal(new[] { "x.Start" }, Frame());
        Assert.Equal(new[] { "x.Update", "x.LateUpdate" }, Frame());
        // Physics runs ahead of update within a frame, yet its first call comes one frame after
        // the first update.
        Assert.Equal(new[] { "x.FixedUpdate", "x.Update", "x.LateUpdate" }, Frame());
        Assert.Equal(new[] { "x.FixedUpdate", "x.Update", "x.LateUpdate" }, Frame());
    }

    [Fact]
    public void Objects_not_yet_recorded_are_held_over_one_frame_at_a_time()
    {
        Host.Step();
        Register("a");
        // Unlike a, b gets no creation item, so its enable item is held over for a frame.
        var b = NewProbe("b");
        _mgr.AddOnEnableItem(b, M("OnEnable"));
        _mgr.AddStartItem(b, M("Start"));
        _mgr.AddUpdateItem(b, M("Update"));
        _mgr.AddLateUpdateItem(b, M("LateUpdate"));

        Assert.Equal(new[] { "a.OnEnable" }, Frame());
        Assert.Equal(new[] { "b.OnEnable" }, Frame());
        // Alone, a would start in the second frame; here b's enable takes that frame, and both
        // start together in the third.
        Assert.Equal(new[] { "a.Start", "b.Start" }, Frame());
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Frame());
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Frame());
    }

    [Fact]
    public void Set_up_object_keeps_its_order_while_others_keep_being_created()
    {
        Host.Step();
        Register("x");
        var frames = new List<string[]>();
        for (var i = 0; i < 5; i++)
        {
            // Each newcomer has just been registered when the frame runs. That must not put x back
            // to waiting, so x's five frames match those of an object on its own.
            _mgr.AddAwakeItem(NewProbe("y" + i), null);
            frames.Add(Frame());
        }

        Assert.Equal(new[] { "x.OnEnable" }, frames[0]);
        Assert.Equal(new[] { "x.Start" }, frames[1]);
        Assert.Equal(new[] { "x.Update", "x.LateUpdate" }, frames[2]);
        Assert.Equal(new[] { "x.FixedUpdate", "x.Update", "x.LateUpdate" }, frames[3]);
        Assert.Equal(new[] { "x.FixedUpdate", "x.Update", "x.LateUpdate" }, frames[4]);
    }

    /// <summary>
    /// Objects set up every frame, for many frames: "created" ones register a creation item as the script
    /// adaptor does, "enabled" ones only enable and first-update items. Each is torn down (its per-frame,
    /// late and physics items removed) six frames after it was registered.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 1, 0, 0)]
    [InlineData(false, true, 0, 0, 0, 1)]
    [InlineData(true, true, 0, 1, 1, 2)]
    public void Objects_set_up_every_frame_each_start_after_a_fixed_delay_and_the_sets_stay_bounded(
        bool created, bool enabled, int createdEnableDelay, int createdStartDelay, int enabledEnableDelay, int enabledStartDelay)
    {
        // Delays are counted in frames from registration. In the third case created objects enable
        // at 0 and start at 1, while those without a creation item are held over and enable at 1
        // and start at 2.
        const int frames = 40;
        const int lifetime = 6;
        var registered = new Dictionary<string, (Probe Probe, int Frame)>();
        var seen = new Dictionary<string, List<string>>();
        var itemCounts = new List<int>();
        Host.Step();
        for (var frame = 0; frame < frames; frame++)
        {
            // An object of frame 3 is torn down at the start of frame 9, before that frame runs,
            // so it is called at ages 0 to 5 only.
            foreach (var (probe, _) in registered.Values.Where(r => r.Frame == frame - lifetime))
            {
                _mgr.RemoveUpdateItem(probe);
                _mgr.RemoveLateUpdateItem(probe);
                _mgr.RemoveFixedUpdateItem(probe);
            }
            if (created)
                registered["y" + frame] = (Register("y" + frame), frame);
            if (enabled)
                registered["c" + frame] = (RegisterWithoutCreation("c" + frame), frame);
            foreach (var call in Frame())
            {
                var dot = call.IndexOf('.');
                var name = call[..dot];
                if (!seen.TryGetValue(name, out var calls))
                    seen[name] = calls = new List<string>();
                // Stored as method and age: "y3.Update" heard in frame 5 becomes "Update@2" under
                // y3.
                calls.Add(call[(dot + 1)..] + "@" + (frame - registered[name].Frame));
            }
            itemCounts.Add(_mgr.ItemCount);
        }

        // Only objects of frames 0 to 33 are compared; by the end of the run each of them has had
        // its six frames.
        foreach (var (name, (_, frame)) in registered.Where(r => r.Value.Frame < frames - lifetime))
        {
            var (enableDelay, startDelay) = name[0] == 'y'
                ? (createdEnableDelay, createdStartDelay)
                : (enabledEnableDelay, enabledStartDelay);
            var expected = new List<string> { "OnEnable@" + enableDelay, "Start@" + startDelay };
            // With a start delay of 1 this gives update and late update at ages 2 to 5, and
            // physics at ages 3 to 5.
            for (var age = startDelay + 1; age < lifetime; age++)
            {
                if (age >= startDelay + 2)
                    expected.Add("FixedUpdate@" + age);
                expected.Add("Update@" + age);
                expected.Add("LateUpdate@" + age);
            }
            Assert.True(expected.SequenceEqual(seen[name]), $"{name} (registered in frame {frame}): {string.Join(", ", seen[name])}");
        }
        // Set-ups and removals balance once the first objects have gone, so from frame 9 on only
        // one count is allowed; a leaked item would make it climb.
        Assert.Single(itemCounts.Skip(lifetime + 3).Distinct());
    }

    /// <summary>
    /// The same instances torn down (per-frame, late and physics items removed) and registered again, as
    /// an adaptor that is reused would, every <c>lifetime</c> frames; two groups in alternate frames. Each
    /// life runs in the order of a new object although it runs on reused item and instance records, and
    /// no more records are made once the first lives have ended.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void Renewed_instances_run_each_life_in_the_order_of_a_new_object_on_reused_records(int lifetime)
    {
        const int frames = 30;
        var probes = Enumerable.Range(0, 6).Select(i => NewProbe("p" + i)).ToArray();
        var bornIn = new Dictionary<string, int>();
        var lives = probes.ToDictionary(p => p, _ => new List<List<string>>());
        var byName = probes.ToDictionary(p => "p" + Array.IndexOf(probes, p));
        var recordsMade = new List<int>();
        Host.Step();
        for (var frame = 0; frame < frames; frame++)
        {
            for (var i = 0; i < probes.Length; i++)
            {
                var name = "p" + i;
                // Even probes begin in frame 0 and odd ones in frame 1. With a lifetime of 3, p1
                // is registered in frames 1, 4, 7 and so on.
                var first = i % 2;
                if (frame < first || (frame - first) % lifetime != 0)
                    continue;
                // At a probe's first registration the frame is 0 or 1, below the shortest lifetime
                // of 2, so there is nothing to remove yet.
                if (frame >= lifetime)
                {
                    _mgr.RemoveUpdateItem(probes[i]);
                    _mgr.RemoveLateUpdateItem(probes[i]);
                    _mgr.RemoveFixedUpdateItem(probes[i]);
                }
                _mgr.AddAwakeItem(probes[i], null);
                RegisterRest(probes[i]);
                bornIn[name] = frame;
                lives[probes[i]].Add(new List<string>());
            }
            foreach (var call in Frame())
            {
                var dot = call.IndexOf('.');
                var name = call[..dot];
                lives[byName[name]][^1].Add(call[(dot + 1)..] + "@" + (frame - bornIn[name]));
            }
            recordsMade.Add(_mgr.ItemCount + _mgr.PooledRecords.Items);
        }

        // A lifetime of 2 ends with Start and never reaches Update; 3 adds one update and late
        // update at age 2; 6 also has physics from age 3.
        var expected = new List<string> { "OnEnable@0", "Start@1" };
        for (var age = 2; age < lifetime; age++)
        {
            if (age >= 3)
                expected.Add("FixedUpdate@" + age);
            expected.Add("Update@" + age);
            expected.Add("LateUpdate@" + age);
        }
        foreach (var (probe, probeLives) in lives)
        {
            // The last life may be cut off by the end of the run: with a lifetime of 6, odd probes
            // are renewed in frame 25 and get only five frames.
            foreach (var life in probeLives.SkipLast(1))
                Assert.True(expected.SequenceEqual(life), string.Join(", ", life));
        }
        // Items in use plus items in the pool make up the sum, which stays constant only if each
        // renewal draws on the pool.
        Assert.Single(recordsMade.Skip(2 * lifetime + 2).Distinct());
    }

    [Fact]
    public void Torn_down_and_registered_again_during_a_pass_the_old_item_waits_with_its_pending_instance_and_the_new_life_starts_as_a_new_object()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        var d = NewProbe("d");
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddUpdateItem(b, M("Update"));
        _mgr.AddLateUpdateItem(b, M("LateUpdate"));
        _mgr.AddUpdateItem(d, M("Update"));
        a.OnUpdate = () =>
        {
            _mgr.RemoveUpdateItem(b);
            _mgr.RemoveLateUpdateItem(b);
            _mgr.AddAwakeItem(b, null);
            RegisterRest(b);
            // Registered and removed again before the pass ends: never placed.
            _mgr.RemoveUpdateItem(d);
            _mgr.AddUpdateItem(d, M("Update"));
            _mgr.RemoveUpdateItem(d);
            a.OnUpdate = null;
        };

        // b's old item still belongs to the pass, but b is pending again, so it is skipped; d is not.
        Assert.Equal(new[] { "a.Update", "d.Update", "b.OnEnable" }, Frame());
        Assert.Equal(new[] { "a.Update", "b.Start" }, Frame());
        Assert.Equal(new[] { "a.Update", "b.Update", "b.LateUpdate" }, Frame());
        Assert.Equal(new[] { "b.FixedUpdate", "a.Update", "b.Update", "b.LateUpdate" }, Frame());
        // What is left is a's update item and b's update, late update and physics items; d's
        // second registration was removed again and leaves nothing.
        Assert.Equal(4, _mgr.ItemCount);
    }

    [Fact]
    public void An_instance_forgotten_hands_its_record_to_the_next_one_without_its_state_and_removing_it_again_touches_nothing()
    {
        var u = Register("u");
        Host.Step(4);
        _mgr.RemoveUpdateItem(u);
        _mgr.RemoveLateUpdateItem(u);
        _mgr.RemoveFixedUpdateItem(u);
        Host.Step();
        var v = NewProbe("v");
        _mgr.AddOnEnableItem(v, M("OnEnable"));
        _mgr.AddStartItem(v, M("Start"));
        _mgr.AddUpdateItem(v, M("Update"));
        _mgr.AddFixedUpdateItem(v, M("FixedUpdate"));
        // The manager has forgotten u, and v may now hold the record that was u's, so a removal
        // that still led to that record would strip v of its items.
        _mgr.RemoveUpdateItem(u);
        _mgr.RemoveFixedUpdateItem(u);

        Assert.Equal(new[] { "v.OnEnable" }, Frame());
        Assert.Equal(new[] { "v.Start" }, Frame());
        Assert.Equal(new[] { "v.Update" }, Frame());
        Assert.Equal(new[] { "v.FixedUpdate", "v.Update" }, Frame());
        _mgr.RemoveUpdateItem(v);
        // u comes back without enable or start items, so its update runs in the very next frame.
        _mgr.AddUpdateItem(u, M("Update"));
        Assert.Equal(new[] { "v.FixedUpdate", "u.Update" }, Frame());
    }

    [Fact]
    public void An_instance_emptied_during_a_pass_that_empties_the_record_keeps_its_record_until_the_pass_ends()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddUpdateItem(b, M("Update"));
        a.OnUpdate = () =>
        {
            _mgr.RemoveUpdateItem(b);
            // A message to the manager's own object empties the record inside the pass; its own walk
            // of the running set is refused and reported.
            _mgr.SceneObject.SendMessage("Update");
            _mgr.AddAwakeItem(NewProbe("c"), null);
            a.OnUpdate = null;
        };

        // b was removed, but its item belongs to the pass already running, so it is still called.
        // c arrives before that call and must not change how b is treated.
        Assert.Equal(new[] { "a.Update", "b.Update" }, Frame());
        Assert.Equal(new[] { "a.Update" }, Frame());
        Assert.Equal(new[] { "InvalidOperationException: A life-cycle pass is already running over this set." }, Lines.Select(l => l.Text));
    }

    [Fact]
    public void In_a_crowd_with_a_third_forgotten_every_other_instance_is_still_found_and_the_forgotten_come_back_as_new_objects()
    {
        // Enough instances for the lookup to grow several times and to share buckets.
        var crowd = Enumerable.Range(0, 600).Select(i => NewProbe("p" + i)).ToArray();
        foreach (var p in crowd)
            _mgr.AddUpdateItem(p, M("Update"));
        var forgotten = Enumerable.Range(0, crowd.Length).Where(i => i % 3 == 0).ToArray();
        var kept = Enumerable.Range(0, crowd.Length).Where(i => i % 3 != 0).ToArray();
        foreach (var i in forgotten)
            _mgr.RemoveUpdateItem(crowd[i]);
        // This frame lets the manager forget the 200 removed probes before they are registered
        // again; the other 400 stay.
        Host.Step();
        foreach (var i in forgotten)
            _mgr.AddLateUpdateItem(crowd[i], M("LateUpdate"));

        // Late updates run after the whole update pass, hence the kept probes come first; both
        // groups keep their registration order.
        Assert.Equal(kept.Select(i => $"p{i}.Update").Concat(forgotten.Select(i => $"p{i}.LateUpdate")), Frame());
        foreach (var i in kept)
            _mgr.RemoveUpdateItem(crowd[i]);
        foreach (var i in forgotten)
            _mgr.RemoveLateUpdateItem(crowd[i]);
        Assert.Empty(Frame());
        Assert.Equal(0, _mgr.ItemCount);
    }

    [Fact]
    public void A_method_registered_for_an_instance_of_another_class_right_after_one_that_fits_is_refused_at_its_call()
    {
        var a = NewProbe("a");
        var stranger = new Stranger("s", _calls);
        _mgr.AddUpdateItem(a, M("Update"));
        // The method belongs to Probe, and a has just been registered with it. A check made once
        // per method and not per instance would let this one through.
        _mgr.AddUpdateItem(stranger, M("Update"));

        Assert.Equal(new[] { "a.Update" }, Frame());
        Assert.IsType<TargetException>(Assert.Single(Exceptions));
    }

    [Fact]
    public void Items_with_null_method_or_instance_call_nothing_and_leave_the_one_shot_sets()
    {
        _mgr.AddAwakeItem(NewProbe("p"), null);
        _mgr.AddStartItem(null, M("Start"));
        _mgr.AddOnEnableItem(NewProbe("q"), null);

        Host.Step(3);

        Assert.Empty(_calls);
        Assert.Equal(0, _mgr.ItemCount);
        Assert.Empty(Lines);
    }

    [Fact]
    public void Removed_during_a_pass_still_runs_in_it_and_added_during_a_pass_waits_for_the_next()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        var c = NewProbe("c");
        var d = NewProbe("d");
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddUpdateItem(b, M("Update"));
        _mgr.AddUpdateItem(d, M("Update"));
        a.OnUpdate = () =>
        {
            _mgr.RemoveUpdateItem(b);
            _mgr.AddUpdateItem(c, M("Update"));
            a.OnUpdate = null;
        };

        // Neither change reaches the pass that is running, so b keeps its turn and c gets none
        // yet.
        Assert.Equal(new[] { "a.Update", "b.Update", "d.Update" }, Frame());
        // The newcomer took the place that the removal freed.
        Assert.Equal(new[] { "a.Update", "c.Update", "d.Update" }, Frame());
    }

    [Fact]
    public void Freed_place_is_taken_by_the_next_registration()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        var c = NewProbe("c");
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddUpdateItem(b, M("Update"));
        _mgr.RemoveUpdateItem(a);
        _mgr.AddUpdateItem(c, M("Update"));

        // Places are walked in order and c sits where a was, so the later registration runs ahead
        // of b.
        Assert.Equal(new[] { "c.Update", "b.Update" }, Frame());
    }

    [Fact]
    public void Same_instance_and_method_registered_twice_runs_twice_and_removal_takes_both()
    {
        var a = NewProbe("a");
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddUpdateItem(a, M("Update"));
        _mgr.AddLateUpdateItem(a, M("LateUpdate"));

        Assert.Equal(new[] { "a.Update", "a.Update", "a.LateUpdate" }, Frame());
        _mgr.RemoveUpdateItem(a);
        Assert.Equal(new[] { "a.LateUpdate" }, Frame());
        _mgr.RemoveLateUpdateItem(a);
        // With its last item gone, a counts as a new instance here; no enable or start is pending,
        // so it runs in the next frame.
        _mgr.AddFixedUpdateItem(a, M("FixedUpdate"));
        Assert.Equal(new[] { "a.FixedUpdate" }, Frame());
        _mgr.RemoveFixedUpdateItem(a);
        Assert.Empty(Frame());
        Assert.Equal(0, _mgr.ItemCount);
    }

    [Fact]
    public void Throwing_start_is_logged_once_and_not_retried_and_a_throwing_update_does_not_stop_others()
    {
        var a = NewProbe("a");
        var b = NewProbe("b");
        _mgr.AddStartItem(a, M("Fail"));
        _mgr.AddUpdateItem(b, M("Fail"));
        _mgr.AddUpdateItem(a, M("Update"));

        Host.Step(3);

        Assert.Single(Lines, l => l.Text == "InvalidOperationException: a failed");
        Assert.Equal(3, Lines.Count(l => l.Text == "InvalidOperationException: b failed"));
        Assert.All(Lines, l => Assert.Equal(LogLevel.Exception, l.Level));
        // Three frames but two updates: a's update is held in the first, where its start is still
        // due. The start that failed there counts as done.
        Assert.Equal(new[] { "a.Update", "a.Update" }, _calls);
    }

    [Fact]
    public void Methods_that_cannot_be_bound_are_invoked_by_reflection_or_logged()
    {
        var a = NewProbe("a");
        _mgr.AddUpdateItem(a, M("Answer"));
        _mgr.AddUpdateItem(a, M("Needs"));

        // Answer returns a value and Needs takes one, so neither fits a plain call. Answer still
        // runs by reflection, while Needs, invoked without an argument, fails on the parameter
        // count.
        Assert.Equal(new[] { "a.Answer" }, Frame());
        Assert.Single(Exceptions, e => e is TargetParameterCountException);
    }

    [Fact]
    public void A_method_called_by_reflection_that_throws_is_logged_as_its_own_exception_and_a_one_shot_one_is_not_retried()
    {
        var a = NewProbe("a");
        _mgr.AddStartItem(a, M("FailAnswer"));
        _mgr.AddUpdateItem(a, M("FailAnswer"));

        Host.Step(3);

        // One call is the start in the first frame, the others are the updates of the next two.
        // Reflection wraps what a method throws in a TargetInvocationException, so the manager has
        // to log the inner exception.
        Assert.Equal(3, Exceptions.Count);
        Assert.All(Exceptions, e => Assert.Equal("a failed to answer", Assert.IsType<InvalidOperationException>(e).Message));
        Assert.Equal(new[] { "a.FailAnswer", "a.FailAnswer", "a.FailAnswer" }, _calls);
    }

    [Fact]
    public void Initialize_keeps_one_manager_and_a_second_one_destroys_itself()
    {
        LifeCycleMgr.Initialize();
        // Adding the component by hand goes past Initialize, so the component itself has to notice
        // that a manager exists.
        var extra = new SceneObject("another").AddComponent<LifeCycleMgr>();

        Assert.True(extra.IsDestroyed);
        Assert.Same(_mgr, LifeCycleMgr.Instance);
        Assert.Equal("LifeCycleMgr", _mgr.SceneObject.Name);
        Assert.Same(Lantern.Scenes.SceneManager.KeepAliveScene, _mgr.SceneObject.Scene);
    }
}
