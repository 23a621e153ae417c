/*
 * Checks that UI controls attach methods of hot-loaded classes to their events and call them with
 * the configured arguments. A control is set up with a list of hot events and waits for the class
 * binding; once that is done, its listeners appear over the following frames. Tests therefore step
 * frames until the listener count is right, raise the event, and compare the recorded calls and
 * log lines. Faulty configurations must be reported or skipped without stopping the remaining
 * events.
 */
using Lantern;
using Lantern.Logging;
using Lantern.UI;
using Lantern.UI.EventSystems;
using Varnock.Core;
using Varnock.Pro.Runtime.Core;
using Varnock.Tests.Core;
using static Varnock.Tests.HotEvent.HotEventFixture;
using Button = Varnock.Pro.Runtime.UI.Button;
using Dropdown = Varnock.Pro.Runtime.UI.Dropdown;
using EventTrigger = Varnock.Pro.Runtime.UI.EventTrigger;
using InputField = Varnock.Pro.Runtime.UI.InputField;
using Slider = Varnock.Pro.Runtime.UI.Slider;
using Toggle = Varnock.Pro.Runtime.UI.Toggle;

namespace Varnock.Tests.HotEvent;

public sealed class BridgedControlTests : HotBindingTest
{
    /// <summary>
    /// A control of type <typeparamref name="T"/> on a new object "control", configured while the object is
    /// off so its set-up sees the configuration; the class binding runs, then the object comes to life.
    /// </summary>
    private T Control<T>(ClassBind bind, Action<T> configure) where T : Component
    {
        var obj = new SceneObject("control");
        obj.SetActive(false);
        var control = obj.AddComponent<T>();
        configure(control);
        obj.SetActive(true);
        // Runs after the object is switched on, so the control's set-up starts while the class is
        // still unbound and has to wait for it.
        ClassBindMgr.DoBind([bind]);
        return control;
    }

    /// <summary>Frames, with real time for the millisecond waits, until <paramref name="until"/> holds.</summary>
    private void Settle(Func<bool> until) =>
        Assert.True(Host.RunUntil(until, maxFrames: 500, sleepMs: 2), "the set-up did not finish: " + string.Join("\n", Lines));

    /// <summary>Twenty frames of a few milliseconds each: long enough for every wait that is not held up.</summary>
    private void Idle() => Host.RunUntil(() => false, maxFrames: 20, sleepMs: 2);

    /// <summary>
    /// Drops the log's own warning prefix, so tests compare the bare message.
    /// </summary>
    private List<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text[Varnock.Core.Log.WarningPrefix.Length..]).ToList();

    /// <summary>
    /// Exceptions have a level of their own and are not included, so a test that expects one looks
    /// for it in Lines.
    /// </summary>
    private List<string> EngineErrors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    [Fact]
    public void A_button_calls_its_hot_methods_in_list_order_once_the_binding_is_done()
    {
        var bind = HandlersBind();
        var button = Control<Button>(bind, b => b.hotEvents = [Call(bind, "Tap"), Call(bind, "Again")]);

        // No frame has run since the binding, so nothing may be attached yet; the listeners come
        // with the frames that Settle steps.
        Assert.Equal(0, button.Clicked.ListenerCount);
        Settle(() => button.Clicked.ListenerCount == 2);
        button.Clicked.Invoke();
        button.Clicked.Invoke();

        // Each click runs the whole list in its configured order, so two clicks give the pair
        // twice.
        Assert.Equal(["Handlers.Tap", "Handlers.Again", "Handlers.Tap", "Handlers.Again"], Calls);
        Assert.DoesNotContain(Lines, l => l.Level != LogLevel.Log);
    }

    [Fact]
    public void Configured_arguments_are_converted_once_with_a_warning_for_each_count_that_does_not_fit()
    {
        var bind = HandlersBind();
        var button = Control<Button>(bind, b => b.hotEvents =
        [
            Call(bind, "Take", Text("7"), Text("seven"), Text("extra")),
            Call(bind, "Take", Text("8")),
        ]);
        Settle(() => button.Clicked.ListenerCount == 2);

        button.Clicked.Invoke();

        Assert.Equal(["Handlers.Take:7,seven", "Handlers.Take:8,null"], Calls);
        Assert.Equal(["Take的参数共2个，面板下配置了3个，将忽略多出来的参数", "Take的参数共2个，面板下仅配置了1个，可能会出错"], Warnings);
        // The parsed arguments stay with the event, each with the type it was read as, so a click
        // need not convert them again.
        Assert.Equal(typeof(string), button.hotEvents[0].complexParameters![1].Type);
    }

    [Fact]
    public void A_value_that_does_not_convert_is_logged_twice_and_passed_as_null()
    {
        var bind = HandlersBind();
        var button = Control<Button>(bind, b => b.hotEvents = [Call(bind, "Take", Text("abc"), Text("x"))]);
        Settle(() => button.Clicked.ListenerCount == 1);

        button.Clicked.Invoke();

        // "abc" is no number, so null is passed, and an int parameter receives null as 0. The
        // other argument is not affected.
        Assert.Equal(["Handlers.Take:0,x"], Calls);
        Assert.Contains(Lines, l => l.Level == LogLevel.Exception && l.Text.StartsWith("FormatException", StringComparison.Ordinal));
        Assert.Equal(["对control的Button添加Take方法出错：该方法配置的count参数有问题，自动将该参数赋值为null"], EngineErrors);
    }

    [Fact]
    public void A_value_of_another_type_than_the_parameter_is_reported_and_still_passed()
    {
        var bind = HandlersBind();
        var panel = new SceneObject("panel");
        panel.AddComponent<RectTransform>();
        var button = Control<Button>(bind, b => b.hotEvents = [Call(bind, "Place", Reference(panel))]);
        Settle(() => button.Clicked.ListenerCount == 1);

        button.Clicked.Invoke();

        // Types are compared exactly, so a RectTransform for a Transform parameter is reported
        // although it can be assigned to one. The recorded call shows that the method does receive
        // the configured object.
        Assert.Equal(["Handlers.Place:RectTransform"], Calls);
        Assert.Equal(["对control的Button添加Place方法出错：该方法配置的where参数有问题，应该是Lantern.Transform，配置的值是Lantern.UI.RectTransform，自动将参数赋值为null"], EngineErrors);
    }

    [Fact]
    public void An_overloaded_name_is_called_with_the_overload_its_arguments_were_read_for()
    {
        var bind = HandlersBind();
        var button = Control<Button>(bind, b => b.hotEvents = [Call(bind, "Mixed", Text("5"))]);
        Settle(() => button.Clicked.ListenerCount == 1);

        button.Clicked.Invoke();

        // Which overload is found first is not fixed here, so the test reads the type the argument
        // was converted to. The call has to go to that same overload; an int passed to the string
        // version would fail.
        var read = button.hotEvents[0].complexParameters![0].Type == typeof(int) ? "int" : "string";
        Assert.Equal([$"Handlers.Mixed({read}):5"], Calls);
    }

    [Fact]
    public void Events_with_missing_pieces_are_skipped_and_the_others_still_bound()
    {
        var bind = HandlersBind();
        var elsewhere = Call(bind, "Tap");
        elsewhere.sceneObject = new SceneObject("elsewhere");
        var nameless = Call(bind, "Tap");
        nameless.className = "";
        // The first two events lack a usable target, one by its object and one by its class name,
        // and are skipped in silence. Hidden and Nowhere each give a warning. Only the last event
        // can be bound.
        var button = Control<Button>(bind, b => b.hotEvents = [elsewhere, nameless, Call(bind, "Hidden"), Call(bind, "Nowhere"), Call(bind, "Again")]);
        Settle(() => button.Clicked.ListenerCount == 1);
        // The count is already 1, so these extra frames give a wrongly bound event time to show
        // itself.
        Idle();

        button.Clicked.Invoke();

        Assert.Equal(["Handlers.Again"], Calls);
        Assert.Equal(["HotUpdateScripts.Handlers没有公开方法Hidden，已跳过该事件", "HotUpdateScripts.Handlers没有公开方法Nowhere，已跳过该事件"], Warnings);
        Assert.Empty(EngineErrors);
    }

    [Fact]
    public void A_control_waits_for_as_long_as_its_class_binding_exists()
    {
        var bind = HandlersBind();
        // Built by hand because the Control helper would run the class binding at once, and here
        // it has to come after the idle frames.
        var obj = new SceneObject("control");
        obj.SetActive(false);
        var button = obj.AddComponent<Button>();
        button.hotEvents = [Call(bind, "Tap")];
        obj.SetActive(true);

        Idle();
        Assert.Equal(0, button.Clicked.ListenerCount);

        ClassBindMgr.DoBind([bind]);
        Settle(() => button.Clicked.ListenerCount == 1);
    }

    [Fact]
    public void A_control_created_under_another_context_binds_in_the_frames()
    {
        var bind = HandlersBind();
        Button? button = null;
        // Runs the set-up under a foreign synchronization context that counts what is posted to
        // it. A continuation captured there would not run in the frames, so the control would stay
        // unbound and Posted would rise above 0.
        var caller = HeldContext.Around(() => button = Control<Button>(bind, b => b.hotEvents = [Call(bind, "Tap")]));

        Assert.True(Host.RunUntil(() => button!.Clicked.ListenerCount == 1, maxFrames: 500, sleepMs: 2),
            $"The control was not bound in a frame; {caller.Posted} continuation(s) of its set-up went to the caller's context instead.");
        Assert.Equal(0, caller.Posted);
    }

    [Fact]
    public void The_one_value_controls_pass_each_new_value()
    {
        var bind = HandlersBind();
        var toggle = Control<Toggle>(bind, t => t.hotEvents = [Event<ToggleHotEvent>(bind, "Switch")]);
        var slider = Control<Slider>(bind, s => s.hotEvents = [Event<SliderHotEvent>(bind, "Slide")]);
        var dropdown = Control<Dropdown>(bind, d =>
        {
            // Three options make index 2, chosen further down, a valid value.
            d.AddOptions(["a", "b", "c"]);
            d.hotEvents = [Event<DropdownHotEvent>(bind, "Pick")];
        });
        var field = Control<InputField>(bind, f =>
        {
            f.hotOnValueChanged = [Event<InputFieldHotEvent>(bind, "Typed")];
            f.hotOnEndEdit = [Event<InputFieldHotEvent>(bind, "Ended")];
        });
        Settle(() => toggle.ValueChanged.ListenerCount == 1 && slider.ValueChanged.ListenerCount == 1
            && dropdown.ValueChanged.ListenerCount == 1 && field.ValueChanged.ListenerCount == 1 && field.EndEdit.ListenerCount == 1);

        toggle.IsOn = true;
        toggle.IsOn = false;
        slider.Value = 0.5f;
        dropdown.Value = 2;
        field.Text = "hi";
        // Setting the text raises only the value change, so the end of editing is raised by hand.
        field.EndEdit.Invoke("hi");

        Assert.Equal(["Handlers.Switch:True", "Handlers.Switch:False", "Handlers.Slide:0.5", "Handlers.Pick:2", "Handlers.Typed:hi", "Handlers.Ended:hi"], Calls);
    }

    [Fact]
    public void An_event_trigger_adds_one_entry_per_bound_event_in_kind_order()
    {
        var bind = HandlersBind();
        var trigger = Control<EventTrigger>(bind, t =>
        {
            // The lists are filled as click, down, cancel, but the entries are expected as down,
            // click, cancel: the order follows the event kind, not the order of assignment.
            t.PointerClickEvents = [Call(bind, "Again")];
            t.PointerDownEvents = [Call(bind, "Tap")];
            t.CancelEvents = [Call(bind, "Take", Text("3"), Text("c"))];
        });
        Settle(() => trigger.Entries.Count == 3);

        trigger.OnPointerDown(new PointerEventData(null));
        trigger.OnPointerClick(new PointerEventData(null));
        trigger.OnCancel(new BaseEventData(null));

        Assert.Equal([EventKind.PointerDown, EventKind.PointerClick, EventKind.Cancel], trigger.Entries.Select(e => e.Kind));
        Assert.Equal(["Handlers.Tap", "Handlers.Again", "Handlers.Take:3,c"], Calls);
    }

    [Fact]
    public void A_trigger_registers_one_list_on_request_and_completes_when_it_is_bound()
    {
        var bind = HandlersBind();
        // The class is bound and a frame stepped before the trigger exists, so the request below
        // has no binding left to wait for.
        ClassBindMgr.DoBind([bind]);
        Host.Step();
        var trigger = new SceneObject("trigger").AddComponent<EventTrigger>();

        var done = trigger.RegEvent([Call(bind, "Tap"), Call(bind, "Again")], (int)EventKind.Submit);
        // The returned task completes once both methods are attached; raising Submit earlier could
        // miss them.
        Settle(() => done.IsCompleted);
        trigger.OnSubmit(new BaseEventData(null));

        Assert.Equal(["Handlers.Tap", "Handlers.Again"], Calls);
    }
}
