using System.Numerics;
using Lantern.Logging;

namespace Lantern.UI.EventSystems;

/// <summary>
/// Turns input into UI events, once per frame in phase 2 (after the input is latched). Only the first
/// enabled event system works (<see cref="Current"/>); others stay idle. Each frame:
/// <list type="number">
/// <item>the canvases are refreshed and the graphics under the pointer found, front to back;</item>
/// <item>pointer: exit/enter, then per button down (with potential drag), begin drag/drag, up with click or drop, end drag; then scroll;</item>
/// <item>navigation: update-selected to the selected object; unless it used the event, move, submit and cancel keys.</item>
/// </list>
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> EnabledSystems = new();

    private readonly PointerProcessor _pointer;
    private readonly NavigationProcessor _navigation;
    private readonly List<UiDrawItem> _drawOrder = new();
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public int DragThreshold = 10;

    /// <summary>Send move, submit and cancel from the keyboard.</summary>
    public bool SendNavigationEvents = true;

    /// <summary>Selected by the first navigation key while nothing is selected.</summary>
    public SceneObject? FirstSelected;

    public EventSystem()
    {
        _pointer = new PointerProcessor(this);
        _navigation = new NavigationProcessor(this);
    }

    /// <summary>The working event system, or null.</summary>
    public static EventSystem? Current => EnabledSystems.Count > 0 ? EnabledSystems[0] : null;

    /// <summary>The selected object (keyboard focus), or null.</summary>
    public SceneObject? CurrentSelected => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>The primary pointer's state as of the last processed frame.</summary>
    public PointerEventData PrimaryPointer => _pointer.Primary;

    /// <summary>
    /// True when the pointer was over a UI graphic when events were last processed. There is one pointer:
    /// every id (mouse buttons, and touches, which are made from it) asks about it.
    /// </summary>
    public bool IsPointerOverElement(int pointerId = PointerEventData.PrimaryPointerId) => EngineObject.IsAlive(_pointer.Primary.PointerEnter);

    /// <summary>Selects <paramref name="target"/> (null: nothing), sending deselect to the old and select to the new selection.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (_selecting)
        {
            Engine.ReportError($"Selecting '{target?.Name ?? "nothing"}' was refused: the selection is already changing.", target);
            return;
        }
        var old = CurrentSelected;
        if (target == old)
            return;
        _selecting = true;
        try
        {
            var data = new BaseEventData(this);
            if (old is not null)
                EventDispatch.Execute(old, EventKind.Deselect, data);
            _selected = target;
            if (target is not null)
                EventDispatch.Execute(target, EventKind.Select, data);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>All graphics under a screen point now, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        UiDrawList.Collect(_drawOrder);
        UiRaycaster.RaycastAll(_drawOrder, screenPoint, results);
    }

    /// <summary>One frame of event processing; see the class summary for the order.</summary>
    internal void Process()
    {
        UiDrawList.Collect(_drawOrder);
        _pointer.Process(_drawOrder);
        _navigation.Process();
    }

    protected internal override void OnComponentEnable()
    {
        EnabledSystems.Add(this);
        UiSystem.Ensure();
        _ = Input.PointerPosition;
        if (EnabledSystems.Count > 1)
            Log.Warning($"Event system on '{Name}' stays idle: '{EnabledSystems[0].Name}' already handles UI input.", this);
    }

    protected internal override void OnComponentDisable()
    {
        EnabledSystems.Remove(this);
        _pointer.Clear();
        if (_selected is not null && !_selecting)
            SetSelected(null);
        _selected = null;
    }
}
