/*
 * Binds hot classes to scene objects through ClassBindMgr and checks when the adaptor standing in
 * front of each one passes calls on to it. The Recorded class writes entries such as "r.Start@2"
 * (label, method, frame) to the shared Calls list, so a test steps the Host and compares that
 * list. On an active object the activation happens during the bind; on an inactive one the adaptor
 * waits over the frames until the object is active. Other tests cover notifications, destruction,
 * a failing Awake and a missing life cycle manager.
 */
using Lantern;
using Lantern.Logging;
using Lantern.Physics2D;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Core.DO_NOT_USE;
using static Varnock.Tests.Core.ClassBindFixture;

namespace Varnock.Tests.Core;

public sealed class AdaptorTests : HotBindingTest
{
    /// <summary>
    /// Binds one Recorded instance, with its label field set so that its calls can be picked out,
    /// and returns the adaptor that DoBind leaves in ClrInstance. The adaptor is there even when
    /// the object is inactive; only its activation has to wait.
    /// </summary>
    private ScriptComponentAdapter.Adaptor BindRecorded(SceneObject obj, string label)
    {
        var data = Data("Recorded", Field("label", FieldType.String, label));
        ClassBindMgr.DoBind([Bind(obj, data)]);
        return (ScriptComponentAdapter.Adaptor)data.ClrInstance!;
    }

    /// <summary>
    /// The dot is part of the prefix, so the label "r" does not match a longer label that begins
    /// with r. The result is a copy and does not grow with later calls.
    /// </summary>
    private List<string> CallsOf(string label) => Calls.Where(c => c.StartsWith(label + ".", StringComparison.Ordinal)).ToList();

    [Fact]
    public void After_binding_the_life_cycle_runs_in_the_managers_order()
    {
        var obj = new SceneObject("holder");

        BindRecorded(obj, "r");
        Host.Step(4);

        // Awake at the bind; Start a frame after the first late pass; per-frame and late calls from the
        // frame after Start; physics steps from the frame after that. The adaptor is disabled, so no OnEnable.
        Assert.Equal(["r.Awake@0", "r.Start@2", "r.Update@3", "r.LateUpdate@3", "r.FixedUpdate@4", "r.Update@4", "r.LateUpdate@4"], CallsOf("r"));
    }

    [Fact]
    public void Enabling_and_disabling_the_adaptor_after_activation_reach_the_hot_instance()
    {
        var obj = new SceneObject("holder");
        var adaptor = BindRecorded(obj, "r");
        Host.Step();

        // The adaptor is disabled after the bind, so this is a real change. Both calls arrive
        // during the assignments, which is why they carry frame 1 without another step.
        adaptor.Enabled = true;
        adaptor.Enabled = false;

        Assert.Equal(["r.Awake@0", "r.OnEnable@1", "r.OnDisable@1"], CallsOf("r"));
    }

    [Fact]
    public void Destroying_the_adaptor_ends_the_per_frame_calls_and_runs_the_hot_destroy_once()
    {
        var obj = new SceneObject("holder");
        var adaptor = BindRecorded(obj, "r");
        Host.Step(3);
        // Fetched before the destroy, because the adaptor drops its reference to the hot instance
        // afterwards.
        var hot = adaptor.HotInstance!;

        EngineObject.Destroy(adaptor);
        Host.Step(3);

        var calls = CallsOf("r");
        // Three frames have run, and the destroy takes effect during the next one, frame 4. Calls
        // from earlier in that frame are allowed, but frames 5 and 6 must leave no entry.
        Assert.Equal("r.OnDestroy@4", calls[^1]);
        Assert.Single(calls, c => c.StartsWith("r.OnDestroy", StringComparison.Ordinal));
        Assert.DoesNotContain(calls, c => c.EndsWith("@5", StringComparison.Ordinal) || c.EndsWith("@6", StringComparison.Ordinal));
        Assert.Null(adaptor.HotInstance);
        Assert.True(((Component)hot).IsDestroyed);
    }

    [Fact]
    public void Other_notifications_are_forwarded_to_the_hot_method_of_the_same_name()
    {
        var obj = new SceneObject("holder");
        var adaptor = BindRecorded(obj, "r");

        Assert.True(adaptor.Notify("OnApplicationFocus", true));
        // Notify returns true here too, yet the quit leaves no entry in the list below, so the
        // return value alone does not show that the hot instance recorded anything.
        Assert.True(adaptor.Notify("OnApplicationQuit"));

        Assert.Equal(["r.Awake@0", "r.OnApplicationFocus:True@0"], CallsOf("r"));
    }

    [Fact]
    public void Contact_notifications_reach_the_hot_method_with_the_other_collider()
    {
        // The zone is the trigger and the holder brings the moving body. Neither is given a
        // position, so they overlap where they are created.
        new SceneObject("zone").AddComponent<BoxCollider2D>().IsTrigger = true;
        var obj = new SceneObject("holder");
        obj.AddComponent<Body2D>().Kind = BodyKind.Kinematic;
        obj.AddComponent<CircleCollider2D>();
        var adaptor = BindRecorded(obj, "r");
        adaptor.Enabled = true;

        Host.Step(3);

        // Three frames pass but the enter is recorded once, with the name of the other collider's
        // object after the colon.
        Assert.Single(CallsOf("r"), c => c.StartsWith("r.OnTriggerEnter2D:zone@", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_adaptor_on_an_inactive_object_waits_frame_after_frame_until_the_object_is_active()
    {
        var obj = new SceneObject("holder");
        // Must come before the bind; on an active object Awake would already run inside it.
        obj.SetActive(false);
        var adaptor = BindRecorded(obj, "r");

        for (var i = 0; i < 5; i++)
        {
            // Lets real time pass as well as frames, so a wait measured in either has had its
            // chance to end too early.
            Thread.Sleep(3);
            Host.Step();
        }
        Assert.Empty(CallsOf("r"));
        Assert.True(adaptor.IsAwaking);

        obj.SetActive(true);
        // The wait may notice the change some frames later, so the test runs until it does and
        // then checks the Awake entry without its frame number.
        Assert.True(Host.RunUntil(() => adaptor.Awaked, maxFrames: 5000, sleepMs: 2));

        Assert.StartsWith("r.Awake@", CallsOf("r")[0]);
        Assert.DoesNotContain(Lines, l => l.Level == Lantern.Logging.LogLevel.Exception);
    }

    [Fact]
    public void An_adaptor_bound_under_another_context_waits_and_activates_in_the_frames()
    {
        var obj = new SceneObject("holder");
        obj.SetActive(false);
        ScriptComponentAdapter.Adaptor? adaptor = null;
        // The bind runs under a different synchronization context, which counts what is posted to
        // it. If the adaptor's wait captured that context, its continuations would land there
        // instead of in the Host's frames, so the count must stay 0.
        var caller = HeldContext.Around(() => adaptor = BindRecorded(obj, "r"));

        obj.SetActive(true);

        Assert.True(Host.RunUntil(() => adaptor!.Awaked, maxFrames: 1000, sleepMs: 2),
            $"The adaptor did not activate in a frame; {caller.Posted} continuation(s) of its wait went to the caller's context instead.");
        Assert.Equal(0, caller.Posted);
    }

    [Fact]
    public void An_adaptor_whose_object_is_destroyed_while_waiting_never_activates()
    {
        var obj = new SceneObject("holder");
        obj.SetActive(false);
        var adaptor = BindRecorded(obj, "r");

        EngineObject.Destroy(obj);
        // Ten frames give the pending wait time to run on after its object is gone; it must
        // neither call Awake nor mark the adaptor as activated.
        for (var i = 0; i < 10; i++)
        {
            Thread.Sleep(3);
            Host.Step();
        }

        Assert.Empty(CallsOf("r"));
        Assert.False(adaptor.Awaked);
    }

    [Fact]
    public void A_failing_hot_awake_is_reported_with_its_class_and_the_rest_of_the_bind_goes_on()
    {
        var first = new SceneObject("first");
        var later = new SceneObject("later");
        var thrower = Data("Thrower");
        var failing = Bind(first, thrower);
        var unrelated = Bind(later, Data("Recorded", Field("label", FieldType.String, "r")));

        // The failing bind comes first, so the Awake recorded for the second shows that the loop
        // went on after the exception.
        ClassBindMgr.DoBind([failing, unrelated]);
        Host.Step();

        var failure = Assert.Single(Lines, l => l.Level == LogLevel.Exception);
        Assert.Contains("HotUpdateScripts.Thrower", failure.Text);
        Assert.Contains("hot awake failed", failure.Text);
        Assert.False(((ScriptComponentAdapter.Adaptor)thrower.ClrInstance!).Awaked);
        Assert.Equal(["r.Awake@0"], CallsOf("r"));
        // The bind components are removed whether or not the activation behind them succeeded.
        Assert.True(failing.IsDestroyed);
        Assert.True(unrelated.IsDestroyed);
    }

    [Fact]
    public void Reset_forgets_the_instance_the_domain_and_the_activation()
    {
        var obj = new SceneObject("holder");
        var data = Data("Player");
        ClassBindMgr.DoBind([Bind(obj, data)]);
        var adaptor = (ScriptComponentAdapter.Adaptor)data.ClrInstance!;
        // Checked first, so that the false at the end is known to come from Reset.
        Assert.True(adaptor.Awaked);

        adaptor.Reset();

        Assert.Null(adaptor.HotInstance);
        Assert.Null(adaptor.Domain);
        Assert.False(adaptor.Awaked);
    }

    [Fact]
    public void Without_the_life_cycle_manager_activation_is_logged_and_stays_unfinished()
    {
        // Immediate, because an ordinary destroy takes effect only in a later step and the bind
        // below would still find the manager.
        EngineObject.DestroyImmediate(LifeCycleMgr.Instance!.SceneObject);
        var obj = new SceneObject("holder");

        var adaptor = BindRecorded(obj, "r");

        // The hot Awake runs before the manager is needed, so it is recorded although activation
        // then fails. The adaptor is left marked as awaking and not as awaked.
        Assert.True(adaptor.IsAwaking);
        Assert.False(adaptor.Awaked);
        Assert.Equal(["r.Awake@0"], CallsOf("r"));
        Assert.Single(Lines, l => l.Level == Lantern.Logging.LogLevel.Exception && l.Text.StartsWith("NullReferenceException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_varnock_behaviour_is_checked_and_gets_its_life_cycle_through_the_manager()
    {
        var obj = new SceneObject("holder");

        ClassBindMgr.DoBind([Bind(obj, Data("Buddy"))]);
        Host.Step(3);

        // The whole list is compared, so the check must fall between Awake and OnEnable, and each
        // call must come just once in three frames. Unlike the Recorded class, this one does get
        // an OnEnable.
        Assert.Equal(["Buddy.Awake", "Buddy.Check", "Buddy.OnEnable", "Buddy.Start"], Calls);
    }

    [Fact]
    public void The_registration_objects_describe_and_create_their_adaptors()
    {
        var script = new ScriptComponentAdapter();
        var plain = new ClassBindNonScriptComponentAdapter();
        var instance = Domain.CreateInstance("HotUpdateScripts.Plain");

        Assert.Equal(typeof(ScriptComponent), script.BaseType);
        Assert.Equal(typeof(ScriptComponentAdapter.Adaptor), script.AdaptorType);
        Assert.Equal(typeof(ClassBindNonScriptComponent), plain.BaseType);
        Assert.Equal(typeof(ClassBindNonScriptComponentAdapter.Adaptor), plain.AdaptorType);
        // The created object is used through IAdaptor and must carry the very instance and domain
        // it was given, not copies.
        var created = (IAdaptor)plain.CreateAdaptor(Domain, instance);
        Assert.Same(instance, created.HotInstance);
        Assert.Same(Domain, created.Domain);
        Assert.Same(instance, ((IAdaptor)script.CreateAdaptor(Domain, instance)).HotInstance);
    }
}
