using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using LanternKey = Lantern.Key;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Lantern.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, wheel, keyboard and typed text into the engine's input state, before the
/// engine frame. Mouse positions turn from the window's top-left origin into screen coordinates
/// (bottom-left origin); one wheel notch scrolls by one. Keys come from the window's key events as they
/// happen, so a key pressed and released between two ticks is still seen, and from the keyboard state
/// polled each tick, which releases keys let go while the window was not listening (focus lost).
/// </summary>
public sealed class DesktopInput
{
    private static readonly Dictionary<XnaKeys, LanternKey> KeyMap = BuildKeyMap();
    private readonly SdlButtonEvents _buttons = new();
    private int _lastWheel;
    private int _lastHorizontalWheel;

    public DesktopInput(GameWindow window)
    {
        window.TextInput += (_, e) => OnText(e.Character);
        window.KeyDown += (_, e) => OnKey(e.Key, true);
        window.KeyUp += (_, e) => OnKey(e.Key, false);
    }

    /// <summary>Hands this tick's device state to <see cref="Lantern.Input"/>.</summary>
    public void Poll(bool windowActive)
    {
        while (_buttons.TryTake(out var e))
        {
            if (!windowActive)
                continue;
            Lantern.Input.SetPointerPosition(new System.Numerics.Vector2(e.X, Screen.Height - e.Y));
            Lantern.Input.SetButton(e.Button, e.Down);
        }
        var mouse = Mouse.GetState();
        Lantern.Input.SetPointerPosition(new System.Numerics.Vector2(mouse.X, Screen.Height - mouse.Y));
        Lantern.Input.SetButton(PointerButton.Left, windowActive && mouse.LeftButton == ButtonState.Pressed);
        Lantern.Input.SetButton(PointerButton.Right, windowActive && mouse.RightButton == ButtonState.Pressed);
        Lantern.Input.SetButton(PointerButton.Middle, windowActive && mouse.MiddleButton == ButtonState.Pressed);
        var wheel = mouse.ScrollWheelValue - _lastWheel;
        var horizontal = mouse.HorizontalScrollWheelValue - _lastHorizontalWheel;
        _lastWheel = mouse.ScrollWheelValue;
        _lastHorizontalWheel = mouse.HorizontalScrollWheelValue;
        if (wheel != 0 || horizontal != 0)
            Lantern.Input.AddScroll(new System.Numerics.Vector2(horizontal / 120f, wheel / 120f));

        var keyboard = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap)
            Lantern.Input.SetKey(key, windowActive && keyboard.IsKeyDown(xna));
    }

    /// <summary>A key event of the window; repeats of a held key change nothing.</summary>
    internal static void OnKey(XnaKeys xna, bool down)
    {
        if (KeyMap.TryGetValue(xna, out var key))
            Lantern.Input.SetKey(key, down);
    }

    public void Dispose() => _buttons.Dispose();

    private static void OnText(char c)
    {
        if (!char.IsControl(c))
            Lantern.Input.AddText(c.ToString());
    }

    private static Dictionary<XnaKeys, LanternKey> BuildKeyMap()
    {
        var map = new Dictionary<XnaKeys, LanternKey>();
        foreach (var key in Enum.GetValues<LanternKey>())
        {
            var name = key switch
            {
                LanternKey.Backspace => nameof(XnaKeys.Back),
                LanternKey.KeypadEnter or LanternKey.None => null,
                _ => key.ToString(),
            };
            if (name is not null && Enum.TryParse<XnaKeys>(name, out var xna))
                map.Add(xna, key);
        }
        return map;
    }
}
