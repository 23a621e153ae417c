/*
 * Checks events at two levels: listeners added in code, and persistent calls, which are stored
 * records naming a target, a component, a method and an argument. The first tests invoke an event
 * directly and watch order, removal and failures. The later ones run persistent calls through a
 * real click, a direct invoke and a cloned button. Problems in a call or listener do not escape
 * Invoke; they are read back from Errors.
 */
using Lantern.Events;
using Lantern.Serialization;
using Lantern.UI;

namespace Lantern.Tests.UI;

public class EngineEventTests : UiTest
{
    [Fact]
    public void Listeners_are_added_removed_and_called_in_order_with_changes_applying_next_time()
    {
        var e = new EngineEvent<int>();
        var log = new List<string>();
        Action<int> first = v => log.Add($"first {v}");
        // Declared before it is assigned so that the lambda can name itself when it removes
        // itself.
        Action<int>? second = null;
        second = v =>
        {
            log.Add($"second {v}");
            // Both changes are made while Invoke(1) is still running, so "late" is silent for 1
            // and first heard for 2.
            e.RemoveListener(second!);
            e.AddListener(x => log.Add($"late {x}"));
        };
        e.AddListener(first);
        e.AddListener(second);
        e.Invoke(1);
        e.Invoke(2);
        Assert.Equal(["first 1", "second 1", "first 2", "late 2"], log);

        Assert.True(e.RemoveListener(first));
        Assert.False(e.RemoveListener(first));
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
        e.Invoke(3);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_run()
    {
        var e = new EngineEvent();
        var ran = 0;
        // The failing listener is added first, so a count of 1 proves that the loop went on after
        // the exception.
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => ran++);
        e.Invoke();
        Assert.Equal(1, ran);
        Assert.Contains(Errors, m => m.Contains("listener broke"));
    }

    [Fact]
    public void A_click_runs_the_persistent_calls_of_the_scene_before_run_time_listeners()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "panel", 0, 0, 540, 960);
        var close = ButtonBox(panel, "close", 10, 10, 50, 50);
        var label = Box(panel, "label", 100, 100, 100, 30).SceneObject.AddComponent<Label>();
        var order = new List<string>();
        // A property is set through its accessor's name, "set_Text". The next call names no
        // component, so SetActive is looked up on the scene object itself.
        close.Clicked.PersistentCalls.Add(new PersistentCall { Target = label.SceneObject, Component = "Label", Method = "set_Text", Argument = PersistentArgumentKind.String, StringValue = "closing" });
        close.Clicked.PersistentCalls.Add(new PersistentCall { Target = panel.SceneObject, Method = "SetActive", Argument = PersistentArgumentKind.Bool, BoolValue = false });
        close.Clicked.AddListener(() => order.Add($"listener sees '{label.Text}', panel active {panel.SceneObject.ActiveSelf}"));
        // Drops the listener added just above, which would otherwise log a second entry. The
        // persistent calls survive this, as the count of 2 below shows.
        close.Clicked.RemoveAllListeners();
        close.Clicked.AddListener(() => order.Add($"listener sees '{label.Text}', panel active {panel.SceneObject.ActiveSelf}"));

        Pointer.Click(30, 30);
        Assert.Equal(["listener sees 'closing', panel active False"], order);
        Assert.Equal(2, close.Clicked.PersistentCalls.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Persistent_calls_can_pass_the_event_value_and_broken_calls_are_reported()
    {
        var target = new SceneObject("target");
        var sink = target.AddComponent<Sink>();
        var e = new EngineEvent<float>();
        // EventValue hands on whatever Invoke was given, while the next call has a fixed 9. The
        // two also show that a component is found by its full type name or its short one.
        e.PersistentCalls.Add(new PersistentCall { Target = target, Component = typeof(Sink).FullName!, Method = nameof(Sink.Take), Argument = PersistentArgumentKind.EventValue });
        e.PersistentCalls.Add(new PersistentCall { Target = target, Component = "Sink", Method = nameof(Sink.Take), Argument = PersistentArgumentKind.Float, FloatValue = 9 });
        e.PersistentCalls.Add(new PersistentCall { Target = target, Component = "Missing", Method = "Take" });
        e.PersistentCalls.Add(new PersistentCall { Target = target, Component = "Sink", Method = "Nope" });
        e.PersistentCalls.Add(new PersistentCall { Target = null, Method = "SetActive" });
        e.Invoke(2.5f);
        e.Invoke(3.5f);

        Assert.Equal([2.5f, 9f, 3.5f, 9f], sink.Taken);
        // Three broken calls are reported on each of two invokes, 3 × 2 = 6, and none stops the
        // two working calls.
        Assert.Equal(6, Errors.Count);
        Assert.Contains(Errors, m => m.Contains("no component 'Missing'"));
        Assert.Contains(Errors, m => m.Contains("no public method 'Nope'"));
        Assert.Contains(Errors, m => m.Contains("target object is missing"));
    }

    [Fact]
    public void Persistent_calls_are_plain_saved_records_copied_with_clones_unlike_run_time_listeners()
    {
        var fields = SerializedFields.Of(typeof(PersistentCall)).Select(f => f.Name);
        // Compares names and order, so renaming, adding or moving a saved field of the record
        // fails here.
        Assert.Equal(["Target", "Component", "Method", "Argument", "BoolValue", "IntValue", "FloatValue", "StringValue", "ObjectValue"], fields);
        Assert.Contains(SerializedFields.Of(typeof(Button)), f => f.Name == "Clicked");

        var canvas = NewCanvas();
        var button = ButtonBox(canvas, "b", 0, 0, 10, 10);
        var flag = button.SceneObject.AddComponent<Sink>();
        button.Clicked.PersistentCalls.Add(new PersistentCall { Target = button.SceneObject, Component = "Sink", Method = "Take", Argument = PersistentArgumentKind.Float, FloatValue = 1 });
        var runTime = 0;
        button.Clicked.AddListener(() => runTime++);
        // The stored target is the button's own object, and in the clone it points to the clone's
        // object. That is why the copy's sink receives the 1 and the first sink stays empty.
        var copy = EngineObject.Instantiate(button);
        copy.Clicked.Invoke();

        Assert.Equal(0, runTime);
        Assert.Empty(flag.Taken);
        Assert.Equal([1f], copy.GetComponent<Sink>()!.Taken);
    }

    public sealed class Sink : Behaviour
    {
        public List<float> Taken = new();

        public void Take(float value) => Taken.Add(value);
    }
}
