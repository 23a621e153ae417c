using System.Numerics;
using Lantern.Rendering;

namespace Lantern.UI.EventSystems;

/// <summary>
/// The state of one pointer button, kept by the event system from frame to frame and passed to every
/// pointer event: positions, movement, the press, clicks, the drag, and the objects involved.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>The pointer id of the mouse's left button (and of the touch synthesised from it).</summary>
    public const int PrimaryPointerId = -1;

    public PointerEventData(EventSystem? eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>-1 left, -2 right, -3 middle mouse button.</summary>
    public int PointerId { get; set; } = PrimaryPointerId;

    public PointerButton Button { get; set; }

    /// <summary>Current screen position in pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses in quick succession on the same object (1 for a single click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>True from a press until a drag starts or the release.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Wait for the drag threshold before a drag begins; a handler of the potential drag may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the pointer is over (the front-most hit).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that handled the press (or the click handler below the press).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that was hit by the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object pressed before, for click counting.</summary>
    public SceneObject? LastPress { get; set; }

    /// <summary>The object receiving the drag.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside of (the entered object and its entered parents).</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>The camera of the canvas that was pressed (null for overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.EventCamera;

    /// <summary>The camera of the canvas currently under the pointer (null for overlays).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.EventCamera;

    /// <summary>True once the pointer moved since the last frame.</summary>
    public bool IsMoving => Delta != Vector2.Zero;
}
