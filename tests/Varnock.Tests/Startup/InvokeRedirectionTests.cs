/*
 * Checks the delayed and repeating invokes that hot code makes on its components: when they run,
 * how they are cancelled and which ones never run. Hot calls the hot methods Schedule, Repeat,
 * Cancel and Pending by name, the Host runs frames, and the ticks show up in HotLog as
 * "Mover.Tick" with the mover's name. The delays are a few milliseconds, so the frame loops sleep
 * to let that time pass. Time.TimeScale is static, and Dispose sets it back to 1 after the tests
 * that stop time.
 */
using Lantern;
using Varnock.Tests.Core;

namespace Varnock.Tests.Startup;

public sealed class InvokeRedirectionTests : RedirectionTest
{
    /// <summary>
    /// An upper bound for waits that should succeed: with a sleep of 1 ms per frame it allows about
    /// 20 seconds before RunUntil gives up and returns false.
    /// </summary>
    private const int MaxFrames = 20_000;

    public override void Dispose()
    {
        Time.TimeScale = 1;
        base.Dispose();
    }

    private bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, MaxFrames, sleepMs: 1);

    [Fact]
    public void An_invoke_made_while_the_time_scale_is_0_waits_until_it_is_positive_again()
    {
        var mover = AddMover(new SceneObject("m"), "m");
        Time.TimeScale = 0;

        Hot("Schedule", mover, "Tick", 0.01f);
        // A condition that is never true runs the full 40 frames, at least 80 ms, well beyond the
        // 10 ms delay. An invoke that ignored the time scale would have run by then.
        Host.RunUntil(() => false, maxFrames: 40, sleepMs: 2);

        Assert.DoesNotContain("Mover.Tick m", HotLog);
        Assert.True((bool)Hot("Pending", mover, "Tick")!);
        Time.TimeScale = 1;
        Assert.True(RunUntil(() => HotLog.Contains("Mover.Tick m")));
        Assert.False((bool)Hot("Pending", mover, "Tick")!);
    }

    /// <summary>
    /// The entry is kept per method and not per object. Scheduling b replaces a's entry, so
    /// cancelling through a stops b, while a's wait has no entry left to be cancelled by and still
    /// ticks.
    /// </summary>
    [Fact]
    public void Schedules_of_the_same_method_share_one_entry_so_a_cancel_stops_the_one_stored_last()
    {
        var first = AddMover(new SceneObject("a"), "a");
        var second = AddMover(new SceneObject("b"), "b");

        Hot("Schedule", first, "Tick", 0.02f);
        Hot("Schedule", second, "Tick", 0.02f);
        Hot("Cancel", first, "Tick");

        Assert.False((bool)Hot("Pending", second, "Tick")!);
        Assert.True(RunUntil(() => HotLog.Contains("Mover.Tick a")));
        // Another 60 ms or more after a's tick, so that a tick of b, due after 20 ms, would have
        // shown up.
        Host.RunUntil(() => false, maxFrames: 30, sleepMs: 2);
        Assert.DoesNotContain("Mover.Tick b", HotLog);
    }

    [Fact]
    public void A_repeating_invoke_calls_again_until_it_is_cancelled()
    {
        var mover = AddMover(new SceneObject("m"), "m");

        Hot("Repeat", mover, "Tick", 0f, 0.005f);
        Assert.True(RunUntil(() => HotLog.Count(l => l == "Mover.Tick m") >= 3));
        // A null method name covers whatever the component has scheduled; Pending takes null in
        // the same way below.
        Hot("Cancel", mover, null);
        // Two frames settle the cancel before the count is taken, so that a tick already under way
        // is not mistaken for a later one.
        Host.Step(2);
        var count = HotLog.Count;
        Host.RunUntil(() => false, maxFrames: 30, sleepMs: 2);

        Assert.Equal(count, HotLog.Count);
        Assert.False((bool)Hot("Pending", mover, null)!);
    }

    [Fact]
    public void An_invoke_scheduled_under_another_context_waits_in_the_frames()
    {
        var mover = AddMover(new SceneObject("m"), "m");

        // Schedules while another synchronization context is current. A wait that captured it
        // would post its continuation there instead of running in the Host's frames, and Posted
        // would count it.
        var caller = HeldContext.Around(() => Hot("Schedule", mover, "Tick", 0.01f));

        Assert.True(Host.RunUntil(() => HotLog.Contains("Mover.Tick m"), maxFrames: 1000, sleepMs: 2),
            $"The invoke did not run; {caller.Posted} continuation(s) of its wait went to the caller's context instead.");
        Assert.Equal(0, caller.Posted);
    }

    [Fact]
    public void An_invoke_whose_object_is_gone_never_runs()
    {
        var obj = new SceneObject("m");
        var mover = AddMover(obj, "m");
        // The wait cannot end while time stands still, so the object is surely gone (at the end of the
        // frame) before the delay has passed, however late the first frame comes.
        Time.TimeScale = 0;

        Hot("Schedule", mover, "Tick", 0.01f);
        EngineObject.Destroy(obj);
        Host.Step();
        Time.TimeScale = 1;
        Host.RunUntil(() => false, maxFrames: 40, sleepMs: 2);

        Assert.DoesNotContain("Mover.Tick m", HotLog);
    }

    /// <summary>
    /// No frame is stepped: with a delay of 0 the engine's own complaint about the missing method
    /// is expected at once, which shows that the call was handed on to it.
    /// </summary>
    [Fact]
    public void A_method_the_hot_class_lacks_is_left_to_the_engine_on_the_adaptor()
    {
        var mover = AddMover(new SceneObject("m"), "m");

        Hot("Schedule", mover, "Missing", 0f);

        Assert.Contains(Lines, l => l.Text.Contains("has no parameterless method 'Missing'"));
    }
}
