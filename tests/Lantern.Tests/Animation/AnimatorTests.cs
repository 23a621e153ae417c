/*
 * Drives an animator through a small state machine and checks the state, the sprite shown, the
 * events fired and the errors reported. The constructor builds three half-second clips, a
 * controller with one parameter of each type, and an object carrying a renderer, an event receiver
 * and the animator. Tests then set parameters or call Play and advance time with Engine.Step,
 * since parameter changes take effect on a step whereas Play switches at once. Fired events end up
 * in a static list on the receiver, which the constructor clears for each test.
 */
using System.Numerics;
using Lantern.Animation;
using Lantern.Assets;
using Lantern.Rendering;

namespace Lantern.Tests.Animation;

public class AnimatorTests : EngineTest
{
    // A frame time that adds up exactly in binary floating point.
    private const float Frame = 0.125f;

    private readonly Sprite[] _sprites;
    private readonly AnimatorController _controller;
    private readonly SpriteRenderer _renderer;
    private readonly Animator _animator;

    public AnimatorTests()
    {
        // The list is static and outlives a test, so entries from an earlier one would otherwise
        // count here.
        EventLog.Calls.Clear();
        // Sixteen bytes are four pixels of four bytes; each sprite below covers one of those
        // pixels.
        var texture = new Texture("strip", 4, 1, new byte[16]);
        _sprites = Enumerable.Range(0, 4).Select(i => new Sprite($"s{i}", texture, new Rect(i, 0, 1, 1), new Vector2(0.5f, 0.5f))).ToArray();
        // Shows s0 from 0 and s1 from 0.25, and calls Step(7) when time reaches 0.25 in each loop.
        var idle = Clip("idle", loop: true, [new(0, _sprites[0]), new(0.25f, _sprites[1])], [new AnimationEvent { Time = 0.25f, Function = "Step", IntParameter = 7 }]);
        var walk = Clip("walk", loop: true, [new(0, _sprites[2]), new(0.25f, _sprites[3])], []);
        // Does not loop, and has one event at its very start and one exactly at its end, the two
        // places where an event is easily missed.
        var attack = Clip("attack", loop: false, [new(0, _sprites[3])],
        [
            new AnimationEvent { Time = 0, Function = "Swing" },
            new AnimationEvent { Time = 0.5f, Function = "AttackDone", StringParameter = "hit" },
        ]);
        // The two transitions from idle to walk are alternatives, while the two conditions on the
        // way back must both hold. An empty From matches any state. The last transition has no
        // conditions and is taken when the attack clip ends.
        _controller = new AnimatorController("hero",
        [
            new AnimatorParameter { Name = "walk", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "speed", Type = AnimatorParameterType.Float },
            new AnimatorParameter { Name = "combo", Type = AnimatorParameterType.Int },
            new AnimatorParameter { Name = "attack", Type = AnimatorParameterType.Trigger },
        ],
        [new AnimatorState("idle", idle, 1), new AnimatorState("walk", walk, 1), new AnimatorState("attack", attack, 1)],
        [
            When("idle", "walk", new AnimatorCondition { Parameter = "walk", Mode = AnimatorConditionMode.If }),
            When("idle", "walk", new AnimatorCondition { Parameter = "speed", Mode = AnimatorConditionMode.Greater, Threshold = 0.5f }),
            When("walk", "idle", new AnimatorCondition { Parameter = "walk", Mode = AnimatorConditionMode.IfNot },
                new AnimatorCondition { Parameter = "speed", Mode = AnimatorConditionMode.Less, Threshold = 0.5f }),
            When("", "attack", new AnimatorCondition { Parameter = "attack", Mode = AnimatorConditionMode.If }),
            When("idle", "attack", new AnimatorCondition { Parameter = "combo", Mode = AnimatorConditionMode.Equals, Threshold = 3 }),
            new AnimatorTransition { From = "attack", To = "idle" },
        ], "idle");

        var hero = new SceneObject("hero");
        _renderer = hero.AddComponent<SpriteRenderer>();
        hero.AddComponent<EventLog>();
        _animator = hero.AddComponent<Animator>();
        // Assigning the controller enters the default state at once, so the renderer shows s0
        // before the first step.
        _animator.Controller = _controller;
    }

    [Fact]
    public void The_default_state_shows_its_frames_in_time_and_loops()
    {
        var shown = new List<string?> { _renderer.Sprite?.Name };
        for (var i = 0; i < 5; i++)
        {
            Engine.Step(Frame);
            shown.Add(_renderer.Sprite?.Name);
        }

        // The entries belong to times 0, 0.125, 0.25, 0.375, 0.5 and 0.625. The clip wraps at 0.5,
        // so s0 returns in the fifth.
        Assert.Equal(["s0", "s0", "s1", "s1", "s0", "s0"], shown);
        Assert.Equal("idle", _animator.CurrentStateName);
        // Five frames make 0.625 s, which is 1.25 lengths of the 0.5 s clip: whole loops are
        // counted and not wrapped away.
        Assert.Equal(1.25f, _animator.NormalizedTime);
    }

    [Theory]
    [InlineData("walk", "bool")]
    [InlineData("speed", "float")]
    [InlineData("walk", "id")]
    public void Parameters_by_name_or_id_switch_states_and_back(string parameter, string how)
    {
        Engine.Step(Frame);
        Set(parameter, how, on: true);
        Engine.Step(Frame);
        // The step that takes the transition enters walk at time 0; its time starts to run with
        // the next step.
        Assert.Equal(("walk", "s2", 0f), (_animator.CurrentStateName, _renderer.Sprite?.Name, _animator.StateTime));

        // Two frames bring walk to 0.25, where its second sprite begins.
        Engine.Step(Frame);
        Engine.Step(Frame);
        Assert.Equal("s3", _renderer.Sprite?.Name);
        // Only one parameter was changed, so the other still has its default, false or 0, and both
        // conditions for the way back hold.
        Set(parameter, how, on: false);
        Engine.Step(Frame);

        Assert.Equal(("idle", "s0"), (_animator.CurrentStateName, _renderer.Sprite?.Name));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_trigger_is_taken_once_from_any_state_and_the_clip_returns_at_its_end()
    {
        _animator.SetBool("walk", true);
        Engine.Step(Frame);
        _animator.SetTrigger("attack");
        Engine.Step(Frame);
        Assert.Equal("attack", _animator.CurrentStateName);

        var states = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            Engine.Step(Frame);
            states.Add(_animator.CurrentStateName);
        }

        // Four frames of the half-second clip, back to idle, then on to walk (the flag is still set).
        Assert.Equal(["attack", "attack", "attack", "idle", "walk", "walk"], states);
        // AttackDone sits exactly at the clip's end and still fires, although the same step leaves
        // the state. The single Swing shows that the trigger was used up by the first transition.
        Assert.Equal(["Swing", "AttackDone(hit)"], EventLog.Calls);
    }

    [Fact]
    public void Integer_conditions_compare_with_the_threshold()
    {
        // 2 differs from the threshold 3, so the Equals condition fails and idle stays.
        _animator.SetInteger("combo", 2);
        Engine.Step(Frame);
        Assert.Equal("idle", _animator.CurrentStateName);

        _animator.SetInteger(Animator.ParameterId("combo"), 3);
        Engine.Step(Frame);

        Assert.Equal("attack", _animator.CurrentStateName);
        Assert.Equal(3, _animator.GetInteger("combo"));
    }

    [Fact]
    public void Events_call_methods_by_name_with_their_values_once_per_loop()
    {
        // Eight frames make one second, or two loops, so the event at 0.25 is passed at 0.25 and
        // again at 0.75.
        for (var i = 0; i < 8; i++)
            Engine.Step(Frame);

        Assert.Equal(["Step(7)", "Step(7)"], EventLog.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Events_without_receiver_and_bad_parameters_are_reported()
    {
        // A disabled component does not receive events, so the idle clip's event finds no
        // receiver.
        _animator.SceneObject.GetComponent<EventLog>()!.Enabled = false;
        // A single step of 0.25 goes straight to the time of the event.
        Engine.Step(0.25f);

        _animator.SetFloat("walk", 1);
        _animator.SetBool("nope", true);
        _animator.Play("fly");

        Assert.Equal(
        [
            "Animation event 'Step' of clip 'idle' on 'hero' has no receiver.",
            "Animator on 'hero': parameter 'walk' is a Bool, not a Float.",
            "Animator on 'hero': parameter 'nope' does not exist.",
            "Animator on 'hero' has no state 'fly' to play.",
        ], Errors);
        // The call with the wrong type was reported and left the parameter's value alone.
        Assert.False(_animator.GetBool("walk"));
    }

    [Fact]
    public void Play_switches_at_once_and_its_start_events_fire_in_the_next_frame()
    {
        _animator.Play("attack");
        // State and sprite change inside Play, before time moves on.
        Assert.Equal(("attack", "s3"), (_animator.CurrentStateName, _renderer.Sprite?.Name));
        Assert.Empty(EventLog.Calls);

        Engine.Step(Frame);

        // Swing is at time 0, and the first step after Play fires it although time moves on to
        // 0.125.
        Assert.Equal(["Swing"], EventLog.Calls);
    }

    /// <summary>
    /// For the float way, on becomes 1 and off becomes 0, which lie on either side of the 0.5
    /// threshold in the transitions.
    /// </summary>
    private void Set(string parameter, string how, bool on)
    {
        switch (how)
        {
            case "bool":
                _animator.SetBool(parameter, on);
                break;
            case "id":
                _animator.SetBool(Animator.ParameterId(parameter), on);
                break;
            default:
                _animator.SetFloat(parameter, on ? 1 : 0);
                break;
        }
    }

    /// <summary>
    /// Each clip is 0.5 long, which is four steps of Frame.
    /// </summary>
    private static AnimationClip Clip(string name, bool loop, SpriteKeyframe[] frames, AnimationEvent[] events) =>
        new(name, 4, loop, 0.5f, frames, events);

    private static AnimatorTransition When(string from, string to, params AnimatorCondition[] conditions) =>
        new() { From = from, To = to, Conditions = conditions.ToList() };

    /// <summary>
    /// The animator finds these private methods by the name in the event. The parameter type
    /// decides which value is passed: an int gets IntParameter, a string gets StringParameter, and
    /// Swing takes none.
    /// </summary>
    private sealed class EventLog : ScriptComponent
    {
        public static readonly List<string> Calls = new();

        private void Step(int value) => Calls.Add($"Step({value})");
        private void Swing() => Calls.Add("Swing");
        private void AttackDone(string text) => Calls.Add($"AttackDone({text})");
    }
}
