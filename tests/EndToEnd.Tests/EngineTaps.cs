using System.Numerics;
using Lantern;

namespace EndToEnd.Tests;

/// <summary>Fixed frames and taps fed to the engine's input, for the headless game sessions.</summary>
internal static class EngineTaps
{
    public const float Frame = 1f / 60f;

    public static void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    /// <summary>A press and a release on the same spot, one frame each, as a tap is.</summary>
    public static void Click(Vector3 screen) => Click(new Vector2(screen.X, screen.Y));

    public static void Click(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Step(1);
        Input.SetButton(PointerButton.Left, true);
        Step(1);
        Input.SetButton(PointerButton.Left, false);
        Step(1);
    }
}
