/*
 * Checks which notifications scripts receive, in what order and in which frame, by comparing a
 * journal with an exact expected list. Each test builds scene objects, drives them with SetActive,
 * SetParent, Destroy or Host.Step, then reads Recorder.Journal, which Recorder components fill.
 * The journal is static, so the constructor empties it for each test, and tests empty it again
 * midway to look at one phase alone. The private scripts at the end act from inside their own
 * notifications, which brings up cases such as activating, reparenting or destroying during a
 * teardown.
 */
namespace Lantern.Tests.Core;

public class LifeCycleTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test, and the base constructor has reset the engine
    /// before this body runs, so lines from an earlier test or from that reset do not leak in.
    /// </summary>
    public LifeCycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// The tag is set after AddComponent returns. On an active object Awake and OnEnable have then
    /// already been written under the default tag "r", so another tag shows in those two lines only
    /// if the object was inactive when the script was added.
    /// </summary>
    private static Recorder AddRecorder(SceneObject obj, string tag)
    {
        var r = obj.AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void Adding_to_an_active_object_awakes_and_enables_at_once_and_starts_before_the_first_update()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);

        Host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
        Recorder.Journal.Clear();

        // The first frame of a component has no FixedUpdate; from its second frame on it comes
        // before Update.
        Host.Step();
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Inactive_object_defers_awake_until_first_activation_parents_before_children()
    {
        var parent = new SceneObject("parent");
        // Deactivated before any script is added, so the child is inactive through its parent
        // although its own flag was never switched off.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        AddRecorder(parent, "p");
        AddRecorder(child, "c");
        Assert.Empty(Recorder.Journal);

        parent.SetActive(true);
        // Each object gets Awake and OnEnable as a pair before its child is visited; it is not all
        // Awakes first.
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Recorder.Journal);

        Recorder.Journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void Disabled_component_is_awake_but_not_enabled_and_starts_only_when_enabled()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        // Must happen while the object is inactive: on an active one AddComponent would have run
        // OnEnable before this line.
        r.Enabled = false;
        obj.SetActive(true);
        Host.Step(2);
        Assert.Equal(["r.Awake"], Recorder.Journal);

        r.Enabled = true;
        Host.Step();
        // Awake came with the activation and is not repeated. Start waits for the first frame in
        // which the component is enabled, here the third step.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_runs_disable_then_destroy_over_the_subtree()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        AddRecorder(parent, "p");
        AddRecorder(child, "c");
        // Uses up Start, so the journal below holds only an ordinary frame followed by the
        // teardown.
        Host.Step();
        Recorder.Journal.Clear();

        EngineObject.Destroy(parent);
        // Destroy only schedules the removal, so both objects still take part in the whole next
        // frame.
        Assert.False(parent.IsDestroyed);
        Host.Step();
        // The teardown makes two passes over the subtree: OnDisable for parent and child, then
        // OnDestroy for parent and child.
        Assert.Equal(["p.FixedUpdate", "c.FixedUpdate", "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate",
            "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], Recorder.Journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The expression is an empty array when Find returns null, so this passes only if the
        // destroyed object can no longer be found by name.
        Assert.Empty(SceneObject.Find("parent") is null ? [] : new[] { "found" });
    }

    [Fact]
    public void Destroy_immediate_of_a_component_keeps_the_object_and_never_awoken_components_get_no_destroy()
    {
        var obj = new SceneObject("a");
        var r = AddRecorder(obj, "r");
        var inactive = new SceneObject("b");
        inactive.SetActive(false);
        // Added to an inactive object, so it never awakes; its destruction below must leave no
        // "s." line in the journal.
        var sleeping = AddRecorder(inactive, "s");

        EngineObject.DestroyImmediate(r);
        EngineObject.DestroyImmediate(inactive);

        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy"], Recorder.Journal);
        Assert.True(r.IsDestroyed && sleeping.IsDestroyed && inactive.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        // A Transform cannot be removed on its own, and the call throws instead of reporting to
        // Errors.
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(obj.Transform));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("a");
        AddRecorder(obj, "r");
        Recorder.Journal.Clear();

        // The object's own active flag stays on; it is disabled only because its new parent is
        // inactive. Moving it back to the root therefore enables it again, without a second Awake.
        obj.Transform.SetParent(inactive.Transform);
        Assert.Equal(["r.OnDisable"], Recorder.Journal);
        obj.Transform.SetParent(null);
        Assert.Equal(["r.OnDisable", "r.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void An_exception_in_one_component_is_reported_and_the_others_still_run()
    {
        new SceneObject("bad").AddComponent<Throwing>();
        var good = new SceneObject("good");
        AddRecorder(good, "g");
        Host.Step();
        Assert.Contains("g.Update", Recorder.Journal);
        Assert.Contains("g.LateUpdate", Recorder.Journal);
        // EngineTest's exception handler stores the type name and message, so the text is searched
        // for rather than compared.
        Assert.Contains(Errors, e => e.Contains("update failed"));
    }

    [Fact]
    public void Component_added_during_update_waits_for_the_next_frame()
    {
        var obj = new SceneObject("spawner");
        obj.AddComponent<Spawner>();
        Host.Step();
        // The new object is created inside the spawner's Update. Awake and OnEnable run right
        // there, but Start and Update are held back until the second step.
        Assert.Equal(["r.Awake", "r.OnEnable"], Recorder.Journal);
        Host.Step();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Components_brought_to_life_while_their_object_is_destroyed_never_run()
    {
        var panel = new SceneObject("panel");
        var defaultTab = new SceneObject("default tab");
        defaultTab.Transform.SetParent(panel.Transform);
        // Keeps the recorder added next from awaking, so a later "d." line could only come from
        // the teardown.
        defaultTab.SetActive(false);
        AddRecorder(defaultTab, "d");
        var otherTab = new SceneObject("other tab");
        otherTab.Transform.SetParent(panel.Transform);
        // Destroying the panel makes this script activate its sibling, and the next one add a
        // component to an object already going away.
        otherTab.AddComponent<ShowOnDisable>().Target = defaultTab;
        otherTab.AddComponent<AddOnDestroy>();
        Host.Step();
        Recorder.Journal.Clear();

        EngineObject.DestroyImmediate(panel);
        // Two further frames show that nothing was merely postponed, such as a late Start or
        // Update.
        Host.Step(2);

        // The tab shown by a neighbour's OnDisable and the script added by OnDestroy are never awoken.
        Assert.Empty(Recorder.Journal);
        Assert.True(defaultTab.IsDestroyed);
        // This includes the Recorder that AddOnDestroy added during the teardown: it must end up
        // destroyed like the rest.
        Assert.All(defaultTab.Components.Concat(otherTab.Components), c => Assert.True(c.IsDestroyed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_object_cannot_leave_or_join_a_hierarchy_that_is_being_destroyed()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var outsider = new SceneObject("outsider");
        // From OnDestroy, the leaver tries to move its own object to the root and the joiner tries
        // to pull the outsider under the dying parent. Both moves must be refused, with one error
        // each.
        var leaver = child.AddComponent<Reparent>();
        leaver.Parent = null;
        var joiner = parent.AddComponent<Reparent>();
        joiner.Moved = outsider;
        joiner.Parent = parent.Transform;

        EngineObject.DestroyImmediate(parent);

        Assert.True(child.IsDestroyed);
        Assert.False(outsider.IsDestroyed);
        Assert.Null(outsider.Transform.Parent);
        Assert.Equal(2, Errors.Count(e => e.Contains("being destroyed")));
    }

    [Fact]
    public void Destroying_an_object_again_from_its_own_notifications_runs_each_notification_once()
    {
        var obj = new SceneObject("a");
        AddRecorder(obj, "r");
        // Calls DestroyImmediate on the object from within its teardown; the nested call must not
        // repeat or skip a notification.
        obj.AddComponent<DestroySelfOnDisable>();
        Recorder.Journal.Clear();

        EngineObject.DestroyImmediate(obj);

        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Recorder.Journal);
        Assert.True(obj.IsDestroyed);
    }

    private sealed class ShowOnDisable : ScriptComponent
    {
        public SceneObject? Target;
        private void OnDisable() => Target?.SetActive(true);
    }

    private sealed class AddOnDestroy : ScriptComponent
    {
        private void OnDestroy() => SceneObject.AddComponent<Recorder>().Tag = "added";
    }

    private sealed class Reparent : ScriptComponent
    {
        public SceneObject? Moved;
        public Transform? Parent;
        /// <summary>
        /// With Moved null the script moves its own object, and with Parent null the target is the
        /// root.
        /// </summary>
        private void OnDestroy() => (Moved ?? SceneObject).Transform.SetParent(Parent);
    }

    private sealed class DestroySelfOnDisable : ScriptComponent
    {
        private void OnDisable() => DestroyImmediate(SceneObject);
    }

    private sealed class Throwing : ScriptComponent
    {
        private void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class Spawner : ScriptComponent
    {
        /// <summary>
        /// Limits the script to one new object, so the second frame adds nothing to the journal but
        /// that object's own lines.
        /// </summary>
        private bool _done;

        private void Update()
        {
            if (_done)
                return;
            _done = true;
            new SceneObject("new").AddComponent<Recorder>();
        }
    }
}
