/*
 * Checks the helpers that keep routines in slots, where starting a new one stops the one before:
 * RecipeRoutineHelper has a single slot, FacilityRoutineHelper one per id. Endless Ticking
 * routines write their name to _ticks, so the list shows which ran and in what order. Further
 * tests read the recipe curve from a scene file and follow the static Instance fields as objects
 * are destroyed.
 */
using System.Collections;
using GamePlay.Tool;
using Lantern;
using Lantern.Animation;
using Lantern.Serialization;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class RoutineSlotTests : CoreTest
{
    private readonly List<string> _ticks = new();

    /// <summary>
    /// Never ends by itself, so a routine that is no longer running was stopped by the helper. It
    /// adds its name once when started and once more per frame.
    /// </summary>
    private IEnumerator Ticking(string name)
    {
        while (true)
        {
            _ticks.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void A_new_routine_in_the_recipe_slot_stops_the_one_before()
    {
        var helper = new SceneObject("Recipe").AddComponent<RecipeRoutineHelper>();
        Assert.Same(helper, RecipeRoutineHelper.Instance);

        var first = helper.ExecuteRoutine(Ticking("a"));
        Host.Step();
        var second = helper.ExecuteRoutine(Ticking("b"));
        Host.Step(2);

        // "a" ticks on start and in one frame, "b" on start and in two frames. A third "a" would
        // mean the first routine outlived its replacement.
        Assert.Equal(["a", "a", "b", "b", "b"], _ticks);
        Assert.False(first.IsRunning);
        Assert.Same(second, helper.routine);
    }

    [Fact]
    public void A_new_routine_under_an_id_stops_only_the_one_under_that_id()
    {
        var helper = new SceneObject("Facility").AddComponent<FacilityRoutineHelper>();
        Assert.Same(helper, FacilityRoutineHelper.Instance);
        Assert.NotNull(helper.cp);

        var first = helper.ExecuteRoutine(7, Ticking("7a"));
        helper.ExecuteRoutine(8, Ticking("8"));
        Host.Step();
        // Drops the ticks of 7a and 8 so far, leaving only what follows the replacement.
        _ticks.Clear();
        helper.ExecuteRoutine(7, Ticking("7b"));
        Host.Step();

        Assert.False(first.IsRunning);
        // 7b ticks on start; in the next frame 8 comes first, because it was started earlier, and
        // then 7b.
        Assert.Equal(["7b", "8", "7b"], _ticks);
        // Sorted, so the check does not depend on the order of the dictionary.
        Assert.Equal([7, 8], helper.cp!.Keys.Order());
    }

    [Fact]
    public void The_recipe_curve_comes_from_the_scene_file()
    {
        var obj = SceneFile.Parse("""
            {"objects": [{"id": 1, "name": "Recipe", "components": [{"type": "RecipeRoutineHelper", "fields": {"animationCurve": {"keys": [[0, 0, 0, 2], [0.5, 1, 2, 0]]}}}]}]}
            """, "Assets/Scenes/Kitchen.scene").Instantiate()!;

        var curve = obj.GetComponent<RecipeRoutineHelper>()!.animationCurve!;
        Assert.DoesNotContain(Lines, l => l.Level is Lantern.Logging.LogLevel.Error or Lantern.Logging.LogLevel.Warning);
        // Halfway between the values 0 and 1, with equal tangents facing each other, the curve
        // gives 0.5.
        Assert.Equal(0.5f, curve.Evaluate(0.25f), 4);
        Assert.Equal([new Keyframe(0, 0, 0, 2), new Keyframe(0.5f, 1, 2, 0)], curve.Keys);
    }

    public static TheoryData<Type> Published => new() { typeof(RoutinePool), typeof(RecipeRoutineHelper), typeof(FacilityRoutineHelper) };

    [Theory]
    [MemberData(nameof(Published))]
    public void A_published_instance_is_cleared_when_it_is_destroyed_and_a_newer_one_is_kept(Type type)
    {
        // Reads the static field by name, so one test covers the three types; Instance has to stay
        // a public field for this lookup.
        var instance = type.GetField("Instance")!;
        var older = new SceneObject("Older").AddComponent(type);
        var newer = new SceneObject("Newer").AddComponent(type);
        Assert.Same(newer, instance.GetValue(null));

        // Destroying the older object must not clear the field, which by now refers to the newer
        // one. Destroy takes effect during the frame, hence the step before checking.
        EngineObject.Destroy(older.SceneObject);
        Host.Step();
        Assert.Same(newer, instance.GetValue(null));

        EngineObject.Destroy(newer.SceneObject);
        Host.Step();
        Assert.Null(instance.GetValue(null));
    }
}
