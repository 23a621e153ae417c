using Lantern.Desktop.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Lantern.Desktop.Tests;

/// <summary>Key events of the window fed into the engine's input, without a window.</summary>
public class DesktopInputTests : IDisposable
{
    public DesktopInputTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_seen_and_repeats_and_unknown_keys_change_nothing()
    {
        _ = Lantern.Input.PointerPosition; // the input system joins the frame when input is first used
        DesktopInput.OnKey(XnaKeys.Back, true);
        DesktopInput.OnKey(XnaKeys.Back, false);
        DesktopInput.OnKey(XnaKeys.A, true);
        DesktopInput.OnKey(XnaKeys.A, true);
        DesktopInput.OnKey(XnaKeys.OemTilde, true);
        Engine.Step(0.02f);

        Assert.Equal([Key.Backspace, Key.A], Lantern.Input.KeysDown);
        Assert.True(Lantern.Input.IsKeyUp(Key.Backspace));
        Assert.False(Lantern.Input.IsKeyHeld(Key.Backspace));
        Assert.True(Lantern.Input.IsKeyHeld(Key.A));
    }
}
