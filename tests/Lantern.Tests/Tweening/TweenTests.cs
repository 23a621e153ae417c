/*
 * Checks easing curves and the life of a tween: delay, start value, updates, completion, killing
 * and failure. Tweens run from the moment they are created and move only when Engine.Step passes
 * time, so each test creates them, steps by chosen amounts and compares values. Many tests use
 * _value as the animated target through a getter and a setter. Step sizes are mostly powers of
 * two, so sums and products can be compared exactly.
 */
using System.Numerics;
using Lantern.Tweening;
using Lantern.UI;

namespace Lantern.Tests.Tweening;

public class TweenTests : EngineTest
{
    // A frame time that adds up exactly in binary floating point.
    private const float Frame = 0.125f;

    /// <summary>
    /// Starts at 0 in each test because xUnit creates a new instance of the class every time.
    /// </summary>
    private float _value;

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_zero_to_one(Ease ease)
    {
        Assert.Equal(0, Easing.Evaluate(ease, 0));
        Assert.Equal(1, Easing.Evaluate(ease, 1));
        // The range is wider than 0 to 1 so that curves which overshoot on the way still pass.
        Assert.InRange(Easing.Evaluate(ease, 0.5f), -0.5f, 1.5f);
    }

    /// <summary>
    /// Expected values follow from the formulas: OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, InOutCubic
    /// at 0.75 is 1 - 4 * 0.25^3 = 0.9375, and InSine at 0.5 is 1 - cos(45°), about 0.29289.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Tween_values_follow_the_curve(Ease ease, float progress, float expected)
    {
        // With a duration of 1, the time stepped equals the progress. From 0 to 8 with InQuad, a
        // step of 0.5 gives 8 * 0.25 = 2.
        Tweens.To(() => _value, v => _value = v, 8, 1).SetEase(ease);

        Engine.Step(progress);

        Assert.Equal(8 * expected, _value, 3);
    }

    [Fact]
    public void A_linear_tween_has_its_value_at_each_frame_and_ends_exactly()
    {
        var seen = new List<float>();
        var tween = Tweens.To(() => _value, v => _value = v, 10, 0.5f).OnUpdate(() => seen.Add(_value));

        // Half a second takes four frames of 0.125. The two extra steps prove that a finished
        // tween makes no more updates.
        for (var i = 0; i < 6; i++)
            Engine.Step(Frame);

        Assert.Equal([2.5f, 5f, 7.5f, 10f], seen);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, tween.Progress);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 10, 0.5f).SetDelay(0.25f);
        Engine.Step(Frame);
        // Changed halfway through the delay. A tween that read its start value on creation would
        // begin at 0 and fail below.
        _value = 6;
        Assert.Equal(6, _value);

        // Uses up the rest of the 0.25 delay exactly, so the start value is read now but no
        // progress is made yet.
        Engine.Step(Frame);
        Assert.Equal(6, _value);
        Assert.Equal(6, ((Tween<float>)tween).StartValue);
        Engine.Step(Frame);
        Engine.Step(Frame);

        // Two frames after the delay are half of the 0.5 duration: 6 + (10 - 6) * 0.5 = 8.
        Assert.Equal(8, _value);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void From_fixes_the_start_value_and_vectors_and_colours_interpolate()
    {
        var v2 = Vector2.Zero;
        var colour = Color.Black;
        // From replaces the value the getter would give: 2 + (10 - 2) * 0.25 = 4.
        Tweens.To(() => _value, v => _value = v, 10, 1).From(2);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4, -4), 1);
        Tweens.To(() => colour, c => colour = c, Color.White, 1);

        Engine.Step(0.25f);

        Assert.Equal(4, _value);
        Assert.Equal(new Vector2(1, -1), v2);
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), colour);
    }

    [Fact]
    public void Completions_come_in_time_order_then_in_creation_order_after_the_tween_stopped()
    {
        var order = new List<string>();
        Tween? late = null;
        foreach (var (name, duration) in new[] { ("c", 0.375f), ("a", 0.125f), ("b1", 0.25f), ("b2", 0.25f) })
        {
            // Declared before it is assigned because the callback reads it; by the time the
            // callback runs, it holds the finished tween. The recorded False shows that a tween is
            // already inactive when its completion is called.
            Tween tween = null!;
            tween = Tweens.To(() => 0f, _ => { }, 1, duration).OnComplete(() => order.Add($"{name}:{tween.IsActive}"));
        }
        // Created during the first frame's completions, this tween ends at 0.125 + 0.125 = 0.25,
        // together with b1 and b2. It was created later, so it follows them, and it still comes
        // before c at 0.375.
        Tweens.To(() => 0f, _ => { }, 1, 0.125f).OnComplete(() =>
            late = Tweens.To(() => _value, v => _value = v, 1, 0.125f).OnComplete(() => order.Add("chained")));

        for (var i = 0; i < 4; i++)
            Engine.Step(Frame);

        Assert.Equal(["a:False", "b1:False", "b2:False", "chained", "c:False"], order);
        Assert.Equal(1, _value);
        Assert.NotNull(late);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end()
    {
        var completed = new List<string>();
        var other = 0f;
        var stop = Tweens.To(() => _value, v => _value = v, 10, 1).OnComplete(() => completed.Add("stop"));
        var jump = Tweens.To(() => other, v => other = v, 10, 1).OnComplete(() => completed.Add("jump"));
        // Still in its delay of 5 when killed. The setter logs instead of storing, so the list
        // shows that nothing was written before the kill, and that completing writes the end value
        // before calling OnComplete.
        var unstarted = Tweens.To(() => 3f, _ => completed.Add("written"), 5, 1).SetDelay(5).OnComplete(() => completed.Add("unstarted"));
        Engine.Step(0.25f);

        stop.Kill();
        jump.Kill(complete: true);
        unstarted.Kill(complete: true);
        // A second kill of a finished tween must do nothing; otherwise "jump" would be listed
        // twice.
        jump.Kill(complete: true);
        Engine.Step(0.25f);

        Assert.Equal((2.5f, 10f), (_value, other));
        Assert.Equal(["jump", "written", "unstarted"], completed);
        Assert.Equal((false, false, false), (stop.IsActive, jump.IsActive, unstarted.IsActive));
        Assert.Equal((false, true), (stop.IsComplete, jump.IsComplete));
    }

    [Fact]
    public void Unscaled_tweens_run_while_game_time_is_stopped()
    {
        var unscaled = 0f;
        Tweens.To(() => _value, v => _value = v, 1, 1);
        Tweens.To(() => unscaled, v => unscaled = v, 1, 1).SetUnscaled();
        Time.TimeScale = 0;

        Engine.Step(0.5f);

        Assert.Equal((0f, 0.5f), (_value, unscaled));
    }

    [Fact]
    public void Transform_tweens_move_in_world_local_or_anchored_space_and_scale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = new SceneObject("a");
        // Keeping the local position puts both children at world x 10. Moving a to world 20
        // therefore covers 10 units, while b moves to local 20, which is world 30.
        a.Transform.SetParent(parent.Transform, false);
        var b = new SceneObject("b");
        b.Transform.SetParent(parent.Transform, false);

        Tweens.Move(a.Transform, new Vector3(20, 0, 0), 1);
        Tweens.MoveLocal(b.Transform, new Vector3(20, 0, 0), 1);
        var c = new SceneObject("c");
        Tweens.Scale(c.Transform, 3, 1);
        var knob = new SceneObject("knob").AddComponent<RectTransform>();
        Tweens.MoveAnchored(knob, new Vector2(170, 0), 1).From(new Vector2(30, 0));
        Engine.Step(0.5f);
        // Halfway from 30 to 170 is 100.
        Assert.Equal(new Vector2(100, 0), knob.AnchoredPosition);
        Engine.Step(0.5f);

        Assert.Equal(new Vector3(3), c.Transform.LocalScale);
        Assert.Equal(20, a.Transform.Position.X, 4);
        Assert.Equal(new Vector3(20, 0, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_stops_quietly_and_a_failing_setter_is_reported()
    {
        var obj = new SceneObject("mover");
        var completed = false;
        var move = Tweens.Move(obj.Transform, new Vector3(5, 0, 0), 1).OnComplete(() => completed = true);
        // Throws on its first write, which stops the tween. The later steps would otherwise repeat
        // the error, and exactly one is expected.
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1, 1);
        Engine.Step(0.25f);
        Assert.True(Tweens.IsTweening(obj.Transform));

        EngineObject.DestroyImmediate(obj);
        Engine.Step(0.25f);
        // Long enough to pass the end of the move, so completed would be set if the destroyed
        // target's tween were still running.
        Engine.Step(1);

        Assert.False(move.IsActive);
        Assert.False(completed);
        Assert.False(failing.IsActive);
        Assert.Equal(["InvalidOperationException: setter broke"], Errors);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Tweens.Move(a.Transform, Vector3.One, 1);
        Tweens.Scale(a.Transform, 2, 1);
        var other = Tweens.Move(b.Transform, Vector3.One, 1);

        // The count returned is the number of tweens stopped, here the move and the scale. With
        // complete set they jump to their end values, and a second call finds none left.
        Assert.Equal(2, Tweens.Kill(a.Transform, complete: true));
        Assert.Equal(0, Tweens.Kill(a.Transform));

        Assert.Equal((Vector3.One, new Vector3(2)), (a.Transform.Position, a.Transform.LocalScale));
        Assert.True(other.IsActive);
        Assert.False(Tweens.IsTweening(a.Transform));
    }
}
