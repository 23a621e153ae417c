/*
 * Checks calls made by method name: delayed and repeating invokes, and messages sent to one
 * object, up its parents or down its children. Counter records what reaches it, and the error list
 * shows calls that found no method. Host.Step advances 0.02 s of game time per frame, which the
 * expected tick counts rely on.
 */
namespace Lantern.Tests.Core;

public class InvokeAndMessageTests : EngineTest
{
    /// <summary>
    /// The methods are private and found by their names in strings, so renaming one breaks the
    /// tests without a compile error.
    /// </summary>
    private sealed class Counter : ScriptComponent
    {
        public int Ticks;
        public readonly List<string> Received = new();

        private void Tick() => Ticks++;
        private void Ping() => Received.Add("ping");
        private void Hit(int damage) => Received.Add($"hit {damage}");
        private void Named(string text) => Received.Add($"named {text}");
        private void First() => Received.Add("first");
        private void Second() => Received.Add("second");
        private void Third() => Received.Add("third");
    }

    [Fact]
    public void Invokes_due_in_one_frame_run_earliest_first_and_equal_times_in_the_order_they_were_added()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke("Third", 0.03f);
        // Added before "First" with the same delay, so the expected "second", "first" shows that
        // ties follow the order of adding.
        c.Invoke("Second", 0.01f);
        c.Invoke("First", 0.01f);
        c.Invoke("Ping", 0.005f);
        Engine.Step(0.05f); // one frame in which all four are due
        Assert.Equal(["ping", "second", "first", "third"], c.Received);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Invoke_repeating_follows_scaled_time_pauses_at_time_scale_zero_and_cancels()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.InvokeRepeating("Tick", 0.1f, 0.1f);
        Assert.True(c.IsInvoking("Tick"));
        Host.Step(10); // 0.2 s
        // Fires at 0.1 s and 0.2 s.
        Assert.Equal(2, c.Ticks);

        Time.TimeScale = 0;
        // Fifty frames pass, but at time scale zero the scaled clock stands still, so nothing
        // falls due.
        Host.Step(50);
        Assert.Equal(2, c.Ticks);

        Time.TimeScale = 1;
        // Five frames add 0.1 s and reach the third tick at 0.3 s. The pause neither lost nor
        // added a tick.
        Host.Step(5);
        Assert.Equal(3, c.Ticks);

        c.CancelInvoke("Tick");
        Assert.False(c.IsInvoking());
        Host.Step(20);
        Assert.Equal(3, c.Ticks);
    }

    [Fact]
    public void Invoke_once_fires_once_and_a_missing_method_is_an_error()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.Invoke("Tick", 0.05f);
        // An unknown name doesn't throw to the caller. It ends up in the error list, and no
        // pending invoke stays behind.
        c.Invoke("Missing", 0.05f);
        Host.Step(10);
        Assert.Equal(1, c.Ticks);
        Assert.False(c.IsInvoking());
        Assert.Contains(Errors, e => e.Contains("'Missing'"));
    }

    [Fact]
    public void Destroying_the_component_cancels_its_invokes()
    {
        var c = new SceneObject("c").AddComponent<Counter>();
        c.InvokeRepeating("Tick", 0, 0.02f);
        Host.Step(3);
        var ticks = c.Ticks;
        // Removes the component alone and keeps its object, so the stop comes from the component's
        // own end.
        EngineObject.DestroyImmediate(c);
        Host.Step(3);
        Assert.Equal(ticks, c.Ticks);
    }

    [Fact]
    public void Send_upwards_and_broadcast_reach_the_right_objects_with_and_without_argument()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var (r, m, l) = (root.AddComponent<Counter>(), mid.AddComponent<Counter>(), leaf.AddComponent<Counter>());

        mid.SendMessage("Ping");
        // Upwards starts with the leaf itself and climbs through mid to root, just as the
        // broadcast below includes the root it starts from.
        leaf.SendMessageUpwards("Hit", 3);
        root.BroadcastMessage("Named", "x");
        root.BroadcastMessage("Hit"); // no argument: falls back to nothing, Hit needs one

        Assert.Equal(["hit 3", "named x"], r.Received);
        Assert.Equal(["ping", "hit 3", "named x"], m.Received);
        Assert.Equal(["hit 3", "named x"], l.Received);
        Assert.Contains(Errors, e => e.Contains("'Hit'") && e.Contains("no receiver"));
    }

    [Fact]
    public void Require_receiver_reports_a_missing_receiver_and_the_other_option_does_not()
    {
        var obj = new SceneObject("lonely");
        obj.SendMessage("Nothing", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(Errors);
        // Here the second argument is the value to pass, not an option, so the default applies and
        // a receiver is required.
        obj.SendMessage("Nothing", 1);
        Assert.Equal(["SendMessage 'Nothing' to 'lonely' has no receiver."], Errors);
    }

    [Fact]
    public void Messages_skip_inactive_objects_and_disabled_components()
    {
        var obj = new SceneObject("o");
        var c = obj.AddComponent<Counter>();
        c.Enabled = false;
        obj.SendMessage("Ping", SendMessageOptions.DontRequireReceiver);
        // Enabled again so that the inactive object is the only reason left for the second message
        // to be skipped.
        c.Enabled = true;
        obj.SetActive(false);
        obj.SendMessage("Ping", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(c.Received);
    }
}
