using System.Numerics;
using System.Text;

namespace Lantern;

/// <summary>
/// Pointer, touch and keyboard state of the current frame. A host feeds device changes with the
/// <c>Set…</c>/<c>Add…</c> calls at any time on the main thread; they are latched once per frame:
/// <list type="number">
/// <item>the host feeds changes (before <see cref="Engine.Step"/>, or from a system whose <see cref="EngineSystem.Order"/> is below <see cref="LatchOrder"/>);</item>
/// <item>phase 2 latches them: presses and releases since the last frame become this frame's "down" and "up", scroll and typed text are taken;</item>
/// <item>the rest of the frame reads the latched state, which stays the same until the next frame.</item>
/// </list>
/// The primary pointer is the left mouse button; while it is held (or pressed or released this
/// frame) it is also reported as touch 0, so touch-style code runs with a mouse.
/// </summary>
public static class Input
{
    /// <summary>The system order at which fed changes are latched in phase 2.</summary>
    public const int LatchOrder = -1000;

    private const int ButtonCount = 3;

    private static readonly bool[] FedButtons = new bool[ButtonCount];
    private static readonly bool[] FedPressed = new bool[ButtonCount];
    private static readonly bool[] FedReleased = new bool[ButtonCount];
    private static readonly HashSet<Key> FedKeys = new();
    private static readonly List<Key> FedKeysPressed = new();
    private static readonly List<Key> FedKeysReleased = new();
    private static readonly StringBuilder FedText = new();
    private static Vector2 _fedPosition;
    private static Vector2 _fedScroll;

    private static readonly bool[] Held = new bool[ButtonCount];
    private static readonly bool[] Down = new bool[ButtonCount];
    private static readonly bool[] Up = new bool[ButtonCount];
    private static readonly HashSet<Key> KeysHeld = new();
    private static readonly List<Key> KeysPressed = new();
    private static readonly List<Key> KeysReleased = new();
    private static readonly List<Touch> TouchList = new();

    static Input() => Engine.AddSystem(InputSystem.Instance);

    /// <summary>The pointer's screen position in pixels (origin bottom-left, y up).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public static Vector2 PointerDelta { get; private set; }

    /// <summary>True in the frame the primary pointer went down.</summary>
    public static bool PointerDown => Down[0];

    /// <summary>True while the primary pointer is held.</summary>
    public static bool PointerHeld => Held[0];

    /// <summary>True in the frame the primary pointer was released.</summary>
    public static bool PointerUp => Up[0];

    /// <summary>Wheel or gesture scrolling of this frame (y positive: away from the user).</summary>
    public static Vector2 ScrollDelta { get; private set; }

    /// <summary>Text typed this frame (committed characters, IME results included), in typing order.</summary>
    public static string TypedText { get; private set; } = string.Empty;

    /// <summary>The IME's text being composed and not committed yet; empty when none.</summary>
    public static string CompositionText { get; private set; } = string.Empty;

    /// <summary>The fingers on the screen this frame.</summary>
    public static IReadOnlyList<Touch> Touches => TouchList;

    public static int TouchCount => TouchList.Count;

    /// <summary>Keys that went down this frame, in the order they were pressed.</summary>
    public static IReadOnlyList<Key> KeysDown => KeysPressed;

    public static bool AnyKeyDown => KeysPressed.Count > 0;

    public static Touch GetTouch(int index) =>
        (uint)index < (uint)TouchList.Count
            ? TouchList[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchList.Count} touches this frame.");

    public static bool IsButtonDown(PointerButton button) => Down[(int)button];

    public static bool IsButtonHeld(PointerButton button) => Held[(int)button];

    public static bool IsButtonUp(PointerButton button) => Up[(int)button];

    public static bool IsKeyDown(Key key) => KeysPressed.Contains(key);

    public static bool IsKeyHeld(Key key) => KeysHeld.Contains(key);

    public static bool IsKeyUp(Key key) => KeysReleased.Contains(key);

    /// <summary>True while either shift key is held.</summary>
    public static bool ShiftHeld => KeysHeld.Contains(Key.LeftShift) || KeysHeld.Contains(Key.RightShift);

    /// <summary>True while either control key is held.</summary>
    public static bool ControlHeld => KeysHeld.Contains(Key.LeftControl) || KeysHeld.Contains(Key.RightControl);

    /// <summary>Host: the pointer moved to a screen position.</summary>
    public static void SetPointerPosition(Vector2 screen) => _fedPosition = screen;

    /// <summary>Host: a pointer button went down or up. A press and a release between two frames are both seen.</summary>
    public static void SetButton(PointerButton button, bool down)
    {
        var i = (int)button;
        if (FedButtons[i] == down)
            return;
        FedButtons[i] = down;
        if (down)
            FedPressed[i] = true;
        else
            FedReleased[i] = true;
    }

    /// <summary>Host: the wheel or a gesture scrolled; amounts add up until the next frame.</summary>
    public static void AddScroll(Vector2 delta) => _fedScroll += delta;

    /// <summary>Host: a key went down or up.</summary>
    public static void SetKey(Key key, bool down)
    {
        if (key == Key.None)
            return;
        if (down ? !FedKeys.Add(key) : !FedKeys.Remove(key))
            return;
        (down ? FedKeysPressed : FedKeysReleased).Add(key);
    }

    /// <summary>Host: committed text was typed (control characters are dropped; editing keys come through <see cref="SetKey"/>).</summary>
    public static void AddText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (!char.IsControl(c))
                FedText.Append(c);
        }
    }

    /// <summary>Host: the IME's composition text changed (empty when composition ended).</summary>
    public static void SetComposition(string text) => CompositionText = text ?? string.Empty;

    /// <summary>Turns the fed changes into this frame's state.</summary>
    internal static void Latch()
    {
        PointerDelta = _fedPosition - PointerPosition;
        PointerPosition = _fedPosition;
        for (var i = 0; i < ButtonCount; i++)
        {
            Down[i] = FedPressed[i];
            Up[i] = FedReleased[i];
            Held[i] = FedButtons[i];
            FedPressed[i] = FedReleased[i] = false;
        }
        ScrollDelta = _fedScroll;
        _fedScroll = Vector2.Zero;
        TypedText = FedText.ToString();
        FedText.Clear();
        KeysPressed.Clear();
        KeysPressed.AddRange(FedKeysPressed);
        FedKeysPressed.Clear();
        KeysReleased.Clear();
        KeysReleased.AddRange(FedKeysReleased);
        FedKeysReleased.Clear();
        KeysHeld.Clear();
        KeysHeld.UnionWith(FedKeys);
        SynthesiseTouch();
    }

    /// <summary>Forgets all device and frame state (engine reset).</summary>
    internal static void Clear()
    {
        Array.Clear(FedButtons);
        Array.Clear(FedPressed);
        Array.Clear(FedReleased);
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        FedKeys.Clear();
        FedKeysPressed.Clear();
        FedKeysReleased.Clear();
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        FedText.Clear();
        TouchList.Clear();
        _fedPosition = _fedScroll = Vector2.Zero;
        PointerPosition = PointerDelta = ScrollDelta = Vector2.Zero;
        TypedText = CompositionText = string.Empty;
    }

    private static void SynthesiseTouch()
    {
        TouchList.Clear();
        if (!Held[0] && !Down[0] && !Up[0])
            return;
        var phase = Up[0] ? TouchPhase.Ended
            : Down[0] ? TouchPhase.Began
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        TouchList.Add(new Touch(0, PointerPosition, PointerDelta, phase));
    }
}
