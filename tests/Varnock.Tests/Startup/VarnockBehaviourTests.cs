/*
 * Checks the life cycle of a bound behaviour by stepping the host and reading HotLog, where the
 * marker's calls are listed. Bound attaches a marker to an object, has ClassBindMgr create it and
 * returns the one instance the object then carries. The tests read its members by name through
 * Member, and the step counts between checks are part of what they assert.
 */
using Lantern;
using Varnock.Core;

namespace Varnock.Tests.Startup;

public sealed class VarnockBehaviourTests : RedirectionTest
{
    private object Bound(SceneObject obj, string label)
    {
        BindMarker(obj, label);
        ClassBindMgr.Instantiate();
        return Assert.Single(Carried(obj));
    }

    private int Updates(object marker) => (int)Member(marker, "Updates")!;

    [Fact]
    public void A_bound_behaviour_gets_awake_enable_start_then_updates_in_that_order()
    {
        var obj = new SceneObject("holder");
        var marker = Bound(obj, "x");
        Assert.Equal(["Marker.Awake x on holder"], HotLog);

        // Awake has already run inside Instantiate. The first step adds OnEnable, the second adds
        // Start with no update yet, and updates are counted only in later steps.
        Host.Step();
        Assert.Equal(["Marker.Awake x on holder", "Marker.OnEnable x"], HotLog);
        Host.Step();
        Assert.Equal("Marker.Start x", HotLog[^1]);
        Assert.Equal(0, Updates(marker));
        Host.Step(3);
        Assert.True(Updates(marker) > 0);
        Assert.Same(obj, Member(marker, "SceneObject"));
    }

    [Fact]
    public void Switching_the_object_off_and_on_disables_and_enables_it_and_holds_its_updates()
    {
        var obj = new SceneObject("holder");
        var marker = Bound(obj, "x");
        Host.Step(4);
        HotLog.Clear();

        obj.SetActive(false);
        Host.Step(2);
        // Read two steps after the switch, so the count has settled before the three steps that
        // must not raise it.
        var frozen = Updates(marker);
        Host.Step(3);
        Assert.Equal(frozen, Updates(marker));
        obj.SetActive(true);
        Host.Step(2);

        Assert.Equal(["Marker.OnDisable x", "Marker.OnEnable x"], HotLog);
        Assert.True(Updates(marker) > frozen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_object_or_the_carrier_ends_it_with_one_destroy_call(bool wholeObject)
    {
        var obj = new SceneObject("holder");
        var marker = Bound(obj, "x");
        Host.Step(4);

        if (wholeObject)
            EngineObject.Destroy(obj);
        else
            Tools.DestroyHotComponent(obj, marker);
        Host.Step(2);
        var last = Updates(marker);
        Host.Step(3);

        Assert.Single(HotLog, l => l == "Marker.OnDestroy x");
        Assert.Equal(last, Updates(marker));
        Assert.True((bool)Member(marker, "IsDestroyed")!);
    }
}
