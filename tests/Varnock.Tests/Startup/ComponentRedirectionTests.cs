/*
 * Checks how hot-code component types behave when hot code adds, gets and finds them on scene
 * objects. A hot instance is not an engine component itself: an adaptor component on the object
 * carries it, forwards the life cycle and is what lookups go through. Calls made through Hot take
 * the redirected path, and HotLog and Errors show what ran or was refused.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class ComponentRedirectionTests : RedirectionTest
{
    [Fact]
    public void A_hot_component_added_by_hot_code_lives_on_an_adaptor_and_runs_its_life_cycle()
    {
        var obj = new SceneObject("hero");

        var mover = AddMover(obj, "m");
        Host.Step(3);

        Assert.IsType(MoverType, mover);
        // Adaptor and instance refer to each other, through HotInstance one way and Carrier the
        // other, and the object's component list holds the adaptor alone.
        var adaptor = Assert.Single(obj.Components.OfType<ScriptComponentAdapter.Adaptor>());
        Assert.Same(mover, adaptor.HotInstance);
        Assert.Same(adaptor, mover.Carrier);
        Assert.Same(obj, mover.SceneObject);
        Assert.DoesNotContain(mover, obj.Components);
        Assert.Equal(["Mover.Awake 3", "Mover.OnEnable", "Mover.Start"], HotLog);
        Assert.True((int)Member(mover, "Updates")! > 0);
    }

    [Fact]
    public void Getting_a_hot_type_returns_the_carried_instance_and_a_type_the_object_lacks_gives_the_native_answer()
    {
        var obj = new SceneObject("hero");
        var mover = AddMover(obj, "m");
        var empty = new SceneObject("empty");

        Assert.Same(mover, Hot("GetMover", obj));
        Assert.Same(mover, obj.GetComponent(MoverType));
        Assert.Same(mover, Assert.Single((Array)Hot("GetMovers", obj)!));
        // For a missing type the single lookup gives null, while the plural one gives an empty
        // array that hot code can loop over without a null check.
        Assert.Null(Hot("GetMover", empty));
        Assert.Empty((Array)Hot("GetMovers", empty)!);
        Assert.Null(empty.GetComponent(MoverType));
    }

    [Fact]
    public void Finding_a_hot_type_walks_the_adaptors_of_the_loaded_scenes_inactive_ones_only_when_asked()
    {
        var active = AddMover(new SceneObject("active"), "a");
        var hiddenObject = new SceneObject("hidden");
        var hidden = AddMover(hiddenObject, "h");
        // Deactivated after the mover was added, so its adaptor already carries an instance and
        // the lookup leaves it out purely because the object is inactive.
        hiddenObject.SetActive(false);

        Assert.Same(active, Hot("FindMover", false));
        Assert.Equal([active], ((Array)Hot("FindMovers", false)!).Cast<object>());
        Assert.Equal([active, hidden], ((Array)Hot("FindMovers", true)!).Cast<object>());
        // The array has to be typed as the hot type, not as a common base, for hot code to use it
        // as an array of movers.
        Assert.Equal(MoverType, ((Array)Hot("FindMovers", true)!).GetType().GetElementType());
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_activated_when_the_object_becomes_active()
    {
        var obj = new SceneObject("later");
        obj.SetActive(false);

        AddMover(obj, "m");
        Host.Step(3);
        // Not even Awake runs while the object is inactive, however many frames pass.
        Assert.Empty(HotLog);

        obj.SetActive(true);
        // The adaptor looks again once per frame, after a 1 ms timer.
        Assert.True(Host.RunUntil(() => HotLog.Count == 3, maxFrames: 5_000, sleepMs: 1));
        Assert.Equal(["Mover.Awake 3", "Mover.OnEnable", "Mover.Start"], HotLog);
    }

    [Fact]
    public void A_hot_component_on_a_native_base_without_an_adaptor_is_refused()
    {
        var obj = new SceneObject("bare");

        var added = Hot("AddByType", obj, HotType("HotStart.Bare"));

        Assert.Null(added);
        Assert.Equal(["HotStart.Bare, need to generate adapter"], Errors);
        // The count shows that the refused call left no adaptor behind on the object.
        Assert.Single(obj.Components);
    }
}
