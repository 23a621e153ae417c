/*
 * Turns a frame's key presses into UI events for the selected object. Process sends
 * update-selected first, and a handler that uses it ends the frame's navigation; otherwise move,
 * submit and cancel follow in that order.
 */
using System.Numerics;

namespace Lantern.UI.EventSystems;

/// <summary>The keyboard half of an event system's frame: update-selected, then arrow-key moves, submit (Enter) and cancel (Escape).</summary>
internal sealed class NavigationProcessor(EventSystem system)
{
    private readonly BaseEventData _update = new(system);

    public void Process()
    {
        var selected = system.CurrentSelected;
        if (selected is not null)
        {
            // The same instance is sent each frame, so a use left over from an earlier one would
            // keep blocking navigation.
            _update.ResetUsed();
            EventDispatch.Execute(selected, EventKind.UpdateSelected, _update);
            if (_update.Used)
                return;
        }
        if (!system.SendNavigationEvents)
            return;
        var direction = Direction();
        var submit = Input.IsKeyDown(Key.Enter) || Input.IsKeyDown(Key.KeypadEnter);
        var cancel = Input.IsKeyDown(Key.Escape);
        if (selected is null)
        {
            // The key press is spent on making the selection: the return below keeps it from also
            // moving or submitting.
            if ((direction != MoveDirection.None || submit) && EngineObject.IsAlive(system.FirstSelected))
                system.SetSelected(system.FirstSelected);
            return;
        }
        if (direction != MoveDirection.None)
            EventDispatch.Execute(selected, EventKind.Move, new AxisEventData(system, direction, Vector(direction)));
        // Read again because a move handler may have changed the selection: with Right and Enter
        // in one frame, the newly selected object gets the submit.
        if (submit)
            EventDispatch.Execute(system.CurrentSelected, EventKind.Submit, new BaseEventData(system));
        if (cancel)
            EventDispatch.Execute(system.CurrentSelected, EventKind.Cancel, new BaseEventData(system));
    }

    private static MoveDirection Direction()
    {
        // The first arrow key listed wins, so a frame sends at most one move.
        foreach (var key in Input.KeysDown)
        {
            switch (key)
            {
                case Key.Left: return MoveDirection.Left;
                case Key.Right: return MoveDirection.Right;
                case Key.Up: return MoveDirection.Up;
                case Key.Down: return MoveDirection.Down;
            }
        }
        return MoveDirection.None;
    }

    private static Vector2 Vector(MoveDirection d) => d switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        _ => Vector2.Zero,
    };
}
