/*
 * Checks which UI events are sent, to which object and in what order, for clicks, drags, scrolling
 * and keyboard navigation. A test builds an event system and a canvas, adds images or buttons with
 * handlers, and then moves a simulated pointer or taps keys. Handlers write to lists that the test
 * compares with the exact expected sequence. The lists are often cleared between steps, so each
 * comparison covers only the latest action.
 */
using System.Numerics;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

public class EventSequenceTests : UiTest
{
    /// <summary>
    /// Pass the same log to several recorders to see how their events interleave.
    /// </summary>
    private static EventRecorder Recorder(Component graphicParent, string name, float x, float y, float w, float h, List<string> log)
    {
        var image = ImageBox(graphicParent, name, x, y, w, h);
        var recorder = image.SceneObject.AddComponent<EventRecorder>();
        recorder.Log = log;
        return recorder;
    }

    [Fact]
    public void A_click_enters_presses_releases_and_clicks_then_exits()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var log = new List<string>();
        var r = Recorder(canvas, "btn", 100, 100, 100, 100, log);

        Pointer.MoveTo(150, 150);
        Assert.Equal(["btn:PointerEnter"], log);
        log.Clear();
        Pointer.Press();
        // The potential drag is announced with the press itself, before any movement.
        Assert.Equal(["btn:PointerDown", "btn:InitializePotentialDrag"], log);
        log.Clear();
        Pointer.Release();
        Assert.Equal(["btn:PointerUp", "btn:PointerClick"], log);
        Assert.Equal(1, r.LastPointer!.ClickCount);
        Assert.Equal(r.SceneObject, r.LastPointer.PointerCurrentRaycast.Object);
        log.Clear();
        Pointer.MoveTo(400, 400);
        Assert.Equal(["btn:PointerExit"], log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_drops_on_the_target_and_ends_without_a_click()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        var log = new List<string>();
        var source = Recorder(canvas, "src", 0, 0, 100, 100, log);
        Recorder(canvas, "dst", 300, 0, 100, 100, log);
        source.Ignored.Add(EventKind.Select);

        Pointer.MoveTo(50, 50);
        Pointer.Press();
        // Drops the enter and press entries, so the empty log after the next move shows that
        // staying one unit short of the threshold sends nothing.
        log.Clear();
        Pointer.MoveTo(50 + events.DragThreshold - 1, 50);
        Assert.Empty(log);
        Pointer.MoveTo(80, 50);
        Assert.Equal(["src:BeginDrag", "src:Drag"], log);
        Assert.True(source.LastPointer!.Dragging);
        Assert.Equal(new Vector2(50, 50), source.LastPointer.PressPosition);
        // The delta runs from the previous pointer position, not from the press. With a threshold
        // of 10, say, the pointer stood at 59 and the delta is 21.
        Assert.Equal(new Vector2(80 - 50 - events.DragThreshold + 1, 0), source.LastPointer.Delta);
        log.Clear();
        Pointer.MoveTo(350, 50);
        // Enter and exit follow the pointer during a drag, but Drag still goes to the source
        // although the pointer is now over "dst".
        Assert.Equal(["src:PointerExit", "dst:PointerEnter", "src:Drag"], log);
        Assert.Equal(source.SceneObject, source.LastPointer.PointerDrag);
        log.Clear();
        Pointer.Release();
        // The drop reaches the object under the pointer before the source hears that its drag
        // ended, and no PointerClick follows the release.
        Assert.Equal(["src:PointerUp", "dst:Drop", "src:EndDrag"], log);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var parent = ImageBox(canvas, "parent", 0, 0, 200, 200);
        var handler = parent.SceneObject.AddComponent<ClickOnly>();
        var child = ImageBox(parent, "child", 50, 50, 50, 50);

        Pointer.Click(60, 60);
        var click = Assert.Single(handler.Seen);
        // The handling parent is recorded as the pressed object, while the raw press and the hit
        // both stay the child. The left button has pointer id -1.
        Assert.Equal((parent.SceneObject, child.SceneObject, child.SceneObject, PointerButton.Left, -1), click);

        // A right click is its own pointer (-2) and clicks too; handlers check the button themselves.
        Pointer.Press(PointerButton.Right);
        Pointer.Release(PointerButton.Right);
        Assert.Equal(2, handler.Seen.Count);
        Assert.Equal((PointerButton.Right, -2), (handler.Seen[1].Button, handler.Seen[1].Id));
    }

    [Fact]
    public void Quick_presses_on_the_same_object_count_clicks_and_a_short_wiggle_still_clicks()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var target = ImageBox(canvas, "t", 0, 0, 200, 200).SceneObject.AddComponent<ClickOnly>();

        Pointer.MoveTo(50, 50);
        for (var i = 0; i < 3; i++)
        {
            Pointer.Press();
            Pointer.Release();
        }
        // Half a second passes in steps of 0.05, long enough for the fourth press to start a new
        // count at 1 instead of reaching 4.
        Host.Advance(0.5f, 0.05f);
        Pointer.Press();
        // A move of (3, 2) stays a click and does not turn into a drag.
        Pointer.MoveTo(53, 52);
        Pointer.Release();
        Assert.Equal([1, 2, 3, 1], target.Counts);
    }

    [Fact]
    public void A_drag_picked_up_by_a_parent_ends_the_press_of_the_child_so_it_does_not_click()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var log = new List<string>();
        var list = ImageBox(canvas, "list", 0, 0, 300, 300);
        list.SceneObject.AddComponent<DragOnly>().Log = log;
        var button = ButtonBox(list, "button", 50, 50, 100, 50);
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        // The press lands on the button, which covers y 50 to 100, and ends at y 160, still over
        // the list. The button does not take the drag, so it goes up to the list.
        Pointer.Drag(new Vector2(60, 60), new Vector2(60, 160));
        Assert.Equal(0, clicks);
        Assert.Equal(["list:BeginDrag", "list:EndDrag"], log);
        // The press selected the button before the drag took over, and it is left selected rather
        // than stuck as pressed.
        Assert.Equal(SelectionState.Selected, button.State);
    }

    [Fact]
    public void Scroll_bubbles_from_the_hovered_object()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var log = new List<string>();
        var outer = Recorder(canvas, "outer", 0, 0, 300, 300, log);
        // The inner image has no handler and lies under the pointer, so the scroll has to climb to
        // "outer".
        ImageBox(outer, "inner", 0, 0, 100, 100);
        Pointer.MoveTo(50, 50);
        log.Clear();
        Input.AddScroll(new Vector2(0, 3));
        Host.Step();
        Assert.Equal(["outer:Scroll"], log);
        Assert.Equal(new Vector2(0, 3), outer.LastPointer!.ScrollDelta);
    }

    [Fact]
    public void Script_components_receive_events_through_named_notifications()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var script = ImageBox(canvas, "s", 0, 0, 100, 100).SceneObject.AddComponent<NamedHandlers>();
        Pointer.Click(10, 10);
        // The handlers are private and the class declares no handler interface, so delivery rests
        // on method name and parameter.
        Assert.Equal(["down", "click"], script.Calls);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_and_enter_submits_escape_cancels()
    {
        var events = NewEventSystem();
        var canvas = NewCanvas();
        var left = ButtonBox(canvas, "left", 0, 0, 100, 50);
        var right = ButtonBox(canvas, "right", 200, 0, 100, 50);
        var above = ButtonBox(canvas, "above", 200, 300, 100, 50);
        var log = new List<string>();
        right.SceneObject.AddComponent<EventRecorder>().Log = log;
        var clicks = new List<string>();
        left.Clicked.AddListener(() => clicks.Add("left"));
        right.Clicked.AddListener(() => clicks.Add("right"));
        events.FirstSelected = left.SceneObject;

        // Nothing is selected yet, so the first tap only selects FirstSelected; it takes a second
        // tap to move to the right button.
        Pointer.Tap(Key.Right);
        Assert.Equal(left.SceneObject, events.CurrentSelected);
        Pointer.Tap(Key.Right);
        Assert.Equal(right.SceneObject, events.CurrentSelected);
        Pointer.Tap(Key.Enter);
        Pointer.Tap(Key.Escape);
        Assert.Equal(["right"], clicks);
        // No Move appears because the tap that led here was sent to the left button, which was
        // selected at the time.
        Assert.Equal(["right:Select", "right:Submit", "right:Cancel"], log);
        Pointer.Tap(Key.Up);
        Assert.Equal(above.SceneObject, events.CurrentSelected);
        // The button moves the selection first; the recorder on the same object still gets the move.
        Assert.Equal(["right:Select", "right:Submit", "right:Cancel", "right:Deselect", "right:Move"], log);

        above.Interactable = false;
        // Making the selected button non-interactable also clears the selection.
        Assert.Null(events.CurrentSelected);
    }

    /// <summary>
    /// Has no pointer-down handler, yet the bubbling test expects its object as PointerPress, so
    /// handling clicks is enough to own a press.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public readonly List<int> Counts = new();
        public readonly List<(SceneObject? Press, SceneObject? Raw, SceneObject? Hit, PointerButton Button, int Id)> Seen = new();

        public void OnPointerClick(PointerEventData e)
        {
            Counts.Add(e.ClickCount);
            Seen.Add((e.PointerPress, e.RawPointerPress, e.PointerCurrentRaycast.Object, e.Button, e.PointerId));
        }
    }

    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();

        public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:BeginDrag");

        /// <summary>
        /// Left empty and unlogged, so the expected log does not depend on how many moves a drag is
        /// split into.
        /// </summary>
        public void OnDrag(PointerEventData eventData)
        {
        }

        public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:EndDrag");
    }

    private sealed class NamedHandlers : ScriptComponent
    {
        public List<string> Calls = new();

        private void OnPointerDown(PointerEventData data) => Calls.Add("down");

        private void OnPointerClick(PointerEventData data) => Calls.Add("click");

        // A notification without the event data is not a handler.
        private void OnPointerUp() => Calls.Add("up without data");
    }
}
