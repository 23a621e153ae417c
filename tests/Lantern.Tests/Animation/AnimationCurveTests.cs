/*
 * Checks animation curves in two parts: evaluation and key editing in memory, and their form in
 * scene files. The file tests put curves on a Curved component, write or parse JSON, and rely on
 * the base class to build the object and collect the problems found while loading. Expected values
 * are worked out by hand from cubic Hermite interpolation, where a key holds a time, a value, an
 * in-tangent and an out-tangent.
 */
using Lantern.Animation;
using Lantern.Serialization;
using Lantern.Tests.Serialization;

namespace Lantern.Tests.Animation;

/// <summary>A component whose curve is set in scene files.</summary>
public sealed class Curved : ScriptComponent
{
    public AnimationCurve? Curve;
    public AnimationCurve?[] More = [];
}

public class AnimationCurveTests : SceneFileTest
{
    /// <summary>
    /// Rises by 5 per unit of time, so time 0.5 gives 2.5.
    /// </summary>
    private static readonly AnimationCurve Ramp = AnimationCurve.Linear(0, 0, 2, 10);

    // Time, expected value: clamped outside the keys, exact on keys, the line between them.
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(7f, 10f)]
    public void A_linear_curve_is_the_straight_line_between_its_keys_and_holds_outside(float time, float expected)
    {
        Assert.Equal(expected, Ramp.Evaluate(time), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_an_infinite_one_holds_the_value()
    {
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // With flat tangents the curve is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625,
        // and 0.75 mirrors it.
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(0.84375f, ease.Evaluate(0.75f), 5);

        // Out-slope 4 from (0, 0) to a flat (1, 1): h10 term 0.125 * 4 = 0.5 on top of the smooth step.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1));
        Assert.Equal(1f, steep.Evaluate(0.5f), 5);

        // The infinite out-tangent turns the first segment into a step: 3 holds right up to time
        // 1, where the next key's 8 takes over.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 8), new Keyframe(2, 8));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(8f, step.Evaluate(1f));

        // A curve without keys evaluates to 0, and one with a single key gives that key's value at
        // whatever time is asked.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(5, 4)).Evaluate(-100));
        Assert.True(float.IsNaN(Ramp.Evaluate(float.NaN)));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_one_time_holds_one_key()
    {
        // The keys are passed out of order on purpose; the curve sorts them, so the key added next
        // lands at index 1.
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        Assert.Equal(1, curve.AddKey(1, 10));
        // The time is taken, so -1 comes back and the old value stays. That is why time 1.5 gives
        // 15, midway between 10 and 20, and not a value based on 99.
        Assert.Equal(-1, curve.AddKey(1, 99));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);
        curve.RemoveKey(1);
        // With the middle key gone, time 1 is halfway from 0 to 20.
        Assert.Equal(10f, curve.Evaluate(1f), 4);

        // The constructor throws on a duplicate time, unlike AddKey, which reports it by returning
        // -1.
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1, 1), new Keyframe(1, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(float.NaN, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.AddKey(3, float.PositiveInfinity));
    }

    [Fact]
    public void A_curve_survives_a_scene_file_round_trip()
    {
        var obj = new SceneObject("Recipe");
        var curved = obj.AddComponent<Curved>();
        // The keys mix a one-sided infinite tangent, a very small number and tangents left at
        // their default, to show that none of them is lost or rounded on the way.
        curved.Curve = new AnimationCurve(new Keyframe(0, 1, 0, 0.5f), new Keyframe(0.3f, -2, float.NegativeInfinity, 1e-7f), new Keyframe(4, 0.1f));
        curved.More = [null, AnimationCurve.Linear(0, 0, 1, 1)];

        var json = SceneFileWriter.Write(obj);
        var copy = Build(json)!.GetComponent<Curved>()!;

        AssertNoProblems();
        // JSON has no number for infinity, so it is written as a string. The last key's default
        // tangents are written out as zeros.
        Assert.Contains("\"Curve\": {\"keys\": [[0, 1, 0, 0.5], [0.3, -2, \"-Infinity\", 1E-07], [4, 0.1, 0, 0]]}", json);
        Assert.Equal(curved.Curve.Keys, copy.Curve!.Keys);
        Assert.Null(copy.More[0]);
        Assert.Equal(0.5f, copy.More[1]!.Evaluate(0.5f), 5);
    }

    /// <summary>
    /// Times must be finite, while a tangent may be infinite but not NaN. The messages count keys
    /// and elements from 0.
    /// </summary>
    [Theory]
    [InlineData("[[0, 1]]", "expected an animation curve")]
    [InlineData("{\"keys\": 3}", "expected an animation curve")]
    [InlineData("{\"keys\": [[0, 1, 2]]}", "key 0 of the animation curve: expected [time, value] or [time, value, inTangent, outTangent]")]
    [InlineData("{\"keys\": [[0, 1], [\"Infinity\", 2]]}", "key 1 of the animation curve, element 0: expected a finite number")]
    [InlineData("{\"keys\": [[0, 1, \"NaN\", 0]]}", "key 0 of the animation curve, element 2: expected a number or an infinity")]
    [InlineData("{\"keys\": [[1, 1], [1, 2]]}", "key 1 of the animation curve: a key at time 1 comes earlier")]
    public void A_bad_curve_is_reported_with_its_field_and_the_rest_loads(string curve, string expected)
    {
        // The bad curve comes first and a good one follows in another field, so the test can see
        // that loading goes on after the problem.
        var json = File("{\"id\": 1, \"name\": \"Recipe\", \"components\": [{\"type\": \"Lantern.Tests.Animation.Curved\", \"fields\": {\"Curve\": " + curve +
                        ", \"More\": [{\"keys\": [[0, 2]]}]}}]}");

        var curved = Build(json)!.GetComponent<Curved>()!;

        var problem = Assert.Single(Problems);
        Assert.Contains("field 'Curve'", problem);
        Assert.Contains(expected, problem);
        Assert.Null(curved.Curve);
        // The good curve has a single key, so it gives 2 at time 9 as well.
        Assert.Equal(2f, curved.More[0]!.Evaluate(9));
    }
}
