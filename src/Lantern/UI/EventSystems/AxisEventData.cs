using System.Numerics;

namespace Lantern.UI.EventSystems;

/// <summary>A navigation move: its direction and the raw move vector.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem, MoveDirection direction, Vector2 vector)
        : base(eventSystem)
    {
        MoveDirection = direction;
        MoveVector = vector;
    }

    public MoveDirection MoveDirection { get; }

    public Vector2 MoveVector { get; }
}
