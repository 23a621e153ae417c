/*
 * Checks components that are not attached to an object themselves but borrow one from another
 * component, their carrier. Carry builds the usual setup: an attached Adaptor and a Carried made
 * without its constructor, linked by SetCarrier. Through that link the carried component shares
 * the carrier's object, enabled state, routines and lifetime. The last test covers which links are
 * refused and what remains once a link is ended.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Lantern.Tests.Core;

public class CarrierTests : EngineTest
{
    private sealed class Adaptor : ScriptComponent
    {
    }

    // Stands for a hot class: created without a constructor, never attached, carried by an adaptor.
    private sealed class Carried : ScriptComponent
    {
        public int Ticks;

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Ping() => Ticks += 100;
    }

    private (SceneObject Obj, Adaptor Adaptor, Carried Hot) Carry()
    {
        var obj = new SceneObject("holder");
        var adaptor = obj.AddComponent<Adaptor>();
        // Neither constructor nor field initializers run here, so a carried class can rely only on
        // zeroed fields.
        var hot = (Carried)RuntimeHelpers.GetUninitializedObject(typeof(Carried));
        hot.SetCarrier(adaptor);
        return (obj, adaptor, hot);
    }

    [Fact]
    public void A_carried_component_sees_the_carriers_object_name_and_enabled_state()
    {
        var (obj, adaptor, hot) = Carry();

        Assert.Same(obj, hot.SceneObject);
        Assert.Same(obj.Transform, hot.Transform);
        Assert.Equal("holder", hot.Name);
        Assert.Same(adaptor, hot.GetComponent<Adaptor>());
        Assert.True(hot.IsActiveAndEnabled);

        // The switch works in both directions: turning off the carried component turns off the
        // adaptor, and turning the adaptor on again shows on the carried one.
        hot.Enabled = false;
        Assert.False(adaptor.Enabled);
        Assert.False(hot.IsActiveAndEnabled);
        adaptor.Enabled = true;
        Assert.True(hot.Enabled);
        obj.SetActive(false);
        Assert.False(hot.IsActiveAndEnabled);
        Assert.DoesNotContain(hot, obj.Components);
    }

    [Fact]
    public void Routines_of_a_carried_component_run_on_the_carrier_and_stop_with_it()
    {
        var (_, adaptor, hot) = Carry();

        var routine = hot.StartRoutine(hot.Tick());
        Host.Step(2);
        Assert.Same(adaptor, routine.Owner);
        // One tick comes from StartRoutine, which runs to the first yield at once, and one from
        // each of the two frames.
        Assert.Equal(3, hot.Ticks);

        // Disabling the carrier ends the routine, so two more frames leave the count at 3.
        adaptor.Enabled = false;
        Host.Step(2);
        Assert.False(routine.IsRunning);
        Assert.Equal(3, hot.Ticks);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_carried_component_is_destroyed_with_its_carrier_and_its_invokes_end()
    {
        var (_, adaptor, hot) = Carry();
        hot.InvokeRepeating(nameof(Carried.Ping), 0.01f, 0.01f);
        Host.Step(2);
        Assert.True(hot.Ticks > 0);

        EngineObject.Destroy(adaptor);
        Host.Step();
        Assert.True(hot.IsDestroyed);
        // Read after the destruction, so calls made before it do not count against the check.
        var ticks = hot.Ticks;
        Host.Step(3);

        Assert.Equal(ticks, hot.Ticks);
    }

    [Fact]
    public void An_attached_component_cannot_be_carried_and_the_link_can_be_ended()
    {
        var (obj, adaptor, hot) = Carry();
        var attached = obj.AddComponent<Carried>();

        // An attached component has an object of its own, and the adaptor cannot carry itself,
        // which is a different error.
        Assert.Throws<InvalidOperationException>(() => attached.SetCarrier(adaptor));
        Assert.Throws<ArgumentException>(() => adaptor.SetCarrier(adaptor));

        // After unlinking, the component has no object to offer, and destroying its former carrier
        // no longer destroys it.
        hot.SetCarrier(null);
        Assert.Null(hot.Carrier);
        Assert.Throws<InvalidOperationException>(() => hot.SceneObject);
        EngineObject.DestroyImmediate(adaptor);
        Assert.False(hot.IsDestroyed);
    }
}
