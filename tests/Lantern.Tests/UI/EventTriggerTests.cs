/*
 * Checks the numbering of event kinds and the component that raises callbacks from a list of
 * entries. One test pins the enum to its numbers, one clicks a trigger with several entries, and
 * one places a trigger inside a scroll view. The last shows that a trigger takes only the kinds it
 * lists, so other events go on to its parents.
 */
using System.Numerics;
using Lantern.UI;
using Lantern.UI.EventSystems;

namespace Lantern.Tests.UI;

public class EventTriggerTests : UiTest
{
    [Fact]
    public void The_event_kinds_keep_their_stored_numbers()
    {
        string[] names =
        [
            "PointerEnter", "PointerExit", "PointerDown", "PointerUp", "PointerClick", "Drag", "Drop", "Scroll",
            "UpdateSelected", "Select", "Deselect", "Move", "InitializePotentialDrag", "BeginDrag", "EndDrag", "Submit", "Cancel",
        ];
        // Position in the array is the expected number, so inserting a kind anywhere but at the
        // end shifts the later ones and fails here.
        Assert.Equal(names, Enumerable.Range(0, 17).Select(i => ((EventKind)i).ToString()));
        Assert.Equal("OnInitializePotentialDrag", EventDispatch.NotificationName((EventKind)12));
    }

    [Fact]
    public void Entries_raise_their_callbacks_for_their_kind_in_list_order()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var trigger = ImageBox(canvas, "t", 0, 0, 100, 100).SceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        // Kinds 2 and 4 are PointerDown and PointerClick. The click entry sits between the two
        // presses but is logged last, because the click is raised only on release.
        foreach (var (kind, tag) in new[] { ((EventKind)2, "down"), ((EventKind)4, "click"), ((EventKind)2, "down again") })
        {
            var entry = new EventTriggerEntry(kind);
            entry.Callback.AddListener(data => log.Add($"{tag}:{data.GetType().Name}"));
            trigger.Entries.Add(entry);
        }

        Pointer.Click(50, 50);
        Assert.Equal(["down:PointerEventData", "down again:PointerEventData", "click:PointerEventData"], log);
    }

    [Fact]
    public void A_trigger_handles_only_the_kinds_it_has_entries_for_so_a_scroll_view_under_it_still_drags()
    {
        NewEventSystem();
        var canvas = NewCanvas();
        var view = ImageBox(canvas, "view", 0, 0, 200, 200);
        var content = Box(view, "content", 0, 0, 200, 1000);
        // Anchors and pivot at the top left make a zero position line up the content's top with
        // the view's top.
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stops where the drag leaves it, so the offset can be checked
        // exactly.
        scroll.Inertia = false;
        // The cell spans the top 100 of 1000, which appears at y 100 to 200 in the view, so the
        // drag starting at y 150 begins on it.
        var cell = ImageBox(content, "cell", 0, 900, 200, 100);
        var trigger = cell.SceneObject.AddComponent<EventTrigger>();
        var presses = 0;
        var entry = new EventTriggerEntry(EventKind.PointerDown);
        entry.Callback.AddListener(_ => presses++);
        trigger.Entries.Add(entry);

        Pointer.Drag(new Vector2(100, 150), new Vector2(100, 190), steps: 2);
        Assert.Equal(1, presses);
        // The pointer rose from 150 to 190 and the content follows by the full 40, with nothing
        // lost to the drag threshold.
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);
        Assert.False(EventDispatch.HasHandler(cell.SceneObject, EventKind.Drag));
        Assert.True(EventDispatch.HasHandler(cell.SceneObject, EventKind.PointerDown));
    }
}
