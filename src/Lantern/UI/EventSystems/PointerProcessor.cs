/*
 * Turns each frame's polled pointer input into UI events for three button states that persist
 * between frames. Process casts one ray, gives all three states the same position and front-most
 * hit, then handles hover, the buttons and finally scroll. For each button, Press picks the
 * targets and stores them in its PointerEventData, Drag uses them on the frames that follow, and
 * Release sends the closing events and clears them. Hover is tracked in the left button's state
 * alone.
 */
using System.Numerics;

namespace Lantern.UI.EventSystems;

/// <summary>The pointer half of an event system's frame: hover, press, drag, release and scroll for the three mouse buttons.</summary>
internal sealed class PointerProcessor
{
    private const float MultiClickTime = 0.3f;

    private readonly EventSystem _system;
    private readonly PointerEventData[] _buttons;
    private readonly List<RaycastResult> _hits = new();
    /// <summary>
    /// False before the first Process and after Clear, so the next frame reports zero movement
    /// instead of a jump from an outdated position.
    /// </summary>
    private bool _hasPosition;

    public PointerProcessor(EventSystem system)
    {
        _system = system;
        _buttons = new PointerEventData[3];
        // Index, button value and id run in step (index 2 has id -3), which lets Process cast an
        // index straight to a button.
        for (var i = 0; i < _buttons.Length; i++)
            _buttons[i] = new PointerEventData(system) { PointerId = -1 - i, Button = (PointerButton)i };
    }

    public PointerEventData Primary => _buttons[0];

    public void Process(IReadOnlyList<UiDrawItem> drawOrder)
    {
        var position = Input.PointerPosition;
        UiRaycaster.RaycastAll(drawOrder, position, _hits);
        var hit = _hits.Count > 0 ? _hits[0] : default;
        foreach (var d in _buttons)
        {
            d.ResetUsed();
            // Must come before Position is overwritten: going from (100, 50) to (104, 47) gives
            // (4, -3).
            d.Delta = _hasPosition ? position - d.Position : Vector2.Zero;
            d.Position = position;
            d.ScrollDelta = Vector2.Zero;
            d.PointerCurrentRaycast = hit;
        }
        _hasPosition = true;
        var current = hit.Object;

        UpdateHover(Primary, current);
        for (var i = 0; i < _buttons.Length; i++)
        {
            var button = (PointerButton)i;
            var d = _buttons[i];
            // Press, drag, release in this order lets a button that goes down and up within one
            // frame still complete a click.
            if (Input.IsButtonDown(button))
                Press(d, current);
            if (d.PointerDrag is not null)
                Drag(d);
            if (Input.IsButtonUp(button))
                Release(d, current);
        }

        if (Input.ScrollDelta != Vector2.Zero)
        {
            Primary.ScrollDelta = Input.ScrollDelta;
            EventDispatch.ExecuteUpwards(current, EventKind.Scroll, Primary);
        }
    }

    /// <summary>Forgets presses, drags and hovering without sending events (the event system was switched off).</summary>
    public void Clear()
    {
        // ClickCount and ClickTime stay, but with LastPress null the next press counts as 1
        // anyway.
        foreach (var d in _buttons)
        {
            d.PointerEnter = d.PointerPress = d.RawPointerPress = d.PointerDrag = d.LastPress = null;
            d.Dragging = d.EligibleForClick = false;
            d.Hovered.Clear();
        }
        _hasPosition = false;
    }

    private void Press(PointerEventData d, SceneObject? current)
    {
        d.EligibleForClick = true;
        d.Delta = Vector2.Zero;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.PressPosition = d.Position;
        d.PointerPressRaycast = d.PointerCurrentRaycast;
        // Runs before PointerDown is sent, so a selection made by a press handler is not undone
        // here.
        if (d.Button == PointerButton.Left && EventDispatch.FindHandler(current, EventKind.Select) != _system.CurrentSelected)
            _system.SetSelected(null);

        // If nothing takes the press, the click handler stands in as the pressed object; otherwise
        // Release could not match it and click-only objects would get no click.
        var pressed = EventDispatch.ExecuteUpwards(current, EventKind.PointerDown, d)
                      ?? EventDispatch.FindHandler(current, EventKind.PointerClick);
        var now = Time.UnscaledTime;
        // Reads LastPress and ClickTime before they are overwritten below. Each gap is measured
        // from the previous press, so presses on one object at 1.0, 1.25 and 1.5 s count 1, 2, 3.
        d.ClickCount = pressed is not null && pressed == d.LastPress && now - d.ClickTime < MultiClickTime ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        d.LastPress = pressed;
        d.PointerPress = pressed;
        d.RawPointerPress = current;

        d.PointerDrag = EventDispatch.FindHandler(current, EventKind.Drag);
        // Sent after UseDragThreshold was reset above, so a handler that clears it does so for
        // this press only.
        if (d.PointerDrag is not null)
            EventDispatch.Execute(d.PointerDrag, EventKind.InitializePotentialDrag, d);
    }

    private void Drag(PointerEventData d)
    {
        if (!d.Dragging)
        {
            // Distance is taken from the press point, not per frame. With a threshold of 10, an
            // offset of (6, 8) starts the drag and (6, 7) waits; a zero or negative threshold lets
            // any movement start it.
            var moved = (d.Position - d.PressPosition).Length();
            var threshold = Math.Max(0, _system.DragThreshold);
            if (moved <= 0 || (d.UseDragThreshold && moved < threshold))
                return;
            // Handlers of BeginDrag still see Dragging as false.
            EventDispatch.Execute(d.PointerDrag, EventKind.BeginDrag, d);
            d.Dragging = true;
            d.EligibleForClick = false;
            // A drag that a parent picked up (a scroll view under a button) ends the press of the child.
            if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
            {
                EventDispatch.Execute(d.PointerPress, EventKind.PointerUp, d);
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        // A pointer held still sends no Drag, and the target is checked again because the handlers
        // called above can change it.
        if (d.IsMoving && d.PointerDrag is not null)
            EventDispatch.Execute(d.PointerDrag, EventKind.Drag, d);
    }

    private static void Release(PointerEventData d, SceneObject? current)
    {
        if (d.PointerPress is not null)
            EventDispatch.Execute(d.PointerPress, EventKind.PointerUp, d);
        // A click needs the release to be over the same click handler that was pressed; released
        // elsewhere without a drag, the press ends with PointerUp alone.
        var clickHandler = EventDispatch.FindHandler(current, EventKind.PointerClick);
        if (d.PointerPress is not null && d.PointerPress == clickHandler && d.EligibleForClick)
            EventDispatch.Execute(d.PointerPress, EventKind.PointerClick, d);
        else if (d.Dragging && d.PointerDrag is not null)
            EventDispatch.ExecuteUpwards(current, EventKind.Drop, d);
        // EndDrag follows Drop, and the state is reset only afterwards, so both handlers can still
        // read the press and drag objects.
        if (d.Dragging && d.PointerDrag is not null)
            EventDispatch.Execute(d.PointerDrag, EventKind.EndDrag, d);
        d.EligibleForClick = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
    }

    // Exit is sent from the old object up to (not including) the first parent shared with the new one,
    // enter from the new object up to the same parent.
    private static void UpdateHover(PointerEventData d, SceneObject? current)
    {
        // Destroyed objects go first so that they are sent no exit; if the entered object was one,
        // the remaining hovered objects are exited below and the new chain is entered afresh.
        d.Hovered.RemoveAll(static o => o.IsDestroyed);
        if (d.PointerEnter is { IsDestroyed: true })
            d.PointerEnter = null;
        if (current is null || d.PointerEnter is null)
        {
            foreach (var h in d.Hovered.ToArray())
                EventDispatch.Execute(h, EventKind.PointerExit, d);
            d.Hovered.Clear();
            if (current is null)
            {
                d.PointerEnter = null;
                return;
            }
        }
        if (d.PointerEnter == current)
            return;
        // With C and D both children of B, moving from C to D exits C and enters D, while B and
        // its parents stay hovered.
        var common = CommonRoot(d.PointerEnter, current);
        if (d.PointerEnter is not null)
        {
            for (var t = d.PointerEnter.Transform; t is not null && t != common; t = t.Parent)
            {
                EventDispatch.Execute(t.SceneObject, EventKind.PointerExit, d);
                d.Hovered.Remove(t.SceneObject);
            }
        }
        // Changed between the two loops: exit handlers see the old object here, enter handlers the
        // new one.
        d.PointerEnter = current;
        for (var t = current.Transform; t is not null && t != common; t = t.Parent)
        {
            EventDispatch.Execute(t.SceneObject, EventKind.PointerEnter, d);
            d.Hovered.Add(t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject b)
    {
        if (a is null)
            return null;
        // Climbing from the old object makes the first match the nearest shared parent; null, for
        // separate hierarchies, lets both hover loops run to the root.
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
                return t;
        }
        return null;
    }
}
