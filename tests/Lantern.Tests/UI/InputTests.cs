/*
 * Checks how the static Input class turns raw host events into the state that one frame sees. The
 * tests call the Set and Add methods as a host would, then Host.Step publishes what has gathered
 * since the last frame, so assertions follow a step.
 */
using System.Numerics;

namespace Lantern.Tests.UI;

public class InputTests : UiTest
{
    [Fact]
    public void A_press_and_release_between_two_frames_are_both_seen_and_the_mouse_makes_a_touch()
    {
        Input.SetPointerPosition(new Vector2(10, 20));
        Input.SetButton(PointerButton.Left, true);
        Host.Step();
        Assert.True(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Touch(0, new Vector2(10, 20), new Vector2(10, 20), TouchPhase.Began), Input.GetTouch(0));

        Input.SetPointerPosition(new Vector2(15, 20));
        Host.Step();
        Assert.False(Input.PointerDown);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).DeltaPosition);
        Host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        // Release, press and release all arrive before one step. Both edges have to be reported
        // although the button ends up not held, or a quick click within a frame would be lost.
        Input.SetButton(PointerButton.Left, false);
        Input.SetButton(PointerButton.Left, true);
        Input.SetButton(PointerButton.Left, false);
        Host.Step();
        Assert.True(Input.PointerDown && Input.PointerUp);
        Assert.False(Input.PointerHeld);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Host.Step();
        // The ended touch stays readable for one frame and is gone in the next.
        Assert.Equal(0, Input.TouchCount);
        Assert.False(Input.PointerUp);
    }

    [Fact]
    public void Keys_text_and_scroll_last_one_frame_and_the_engine_reset_forgets_them()
    {
        Input.SetKey(Key.B, true);
        Input.SetKey(Key.A, true);
        Input.AddText("x\by");
        Input.AddScroll(new Vector2(0, 1));
        Input.AddScroll(new Vector2(0, 2));
        Host.Step();
        // Keys are listed in the order they were pressed, B before A. The backspace control
        // character is dropped from the typed text, and the two scroll amounts add up to 3.
        Assert.Equal([Key.B, Key.A], Input.KeysDown);
        Assert.Equal("xy", Input.TypedText);
        Assert.Equal(new Vector2(0, 3), Input.ScrollDelta);

        Input.SetKey(Key.B, false);
        Host.Step();
        Assert.Empty(Input.KeysDown);
        Assert.True(Input.IsKeyUp(Key.B));
        Assert.True(Input.IsKeyHeld(Key.A));
        Assert.Equal("", Input.TypedText);
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);

        Engine.Reset();
        Assert.False(Input.IsKeyHeld(Key.A));
        // Checked again after a step, because the next frame must not bring the held key back.
        Host.Step();
        Assert.False(Input.IsKeyHeld(Key.A));
    }
}
