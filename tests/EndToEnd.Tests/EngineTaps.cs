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

    /// <summary>A tap on the middle of <paramref name="rect"/>.</summary>
    public static void Click(Lantern.UI.RectTransform rect) => Click(Centre(rect));

    public static void Click(Lantern.UI.Button button) => Click(button.RectTransform);

    /// <summary>A press, eight moves from <paramref name="from"/> to <paramref name="to"/> and a release, one frame each.</summary>
    public static void Drag(Vector2 from, Vector2 to)
    {
        Input.SetPointerPosition(from);
        Step(1);
        Input.SetButton(PointerButton.Left, true);
        Step(1);
        for (var i = 1; i <= 8; i++)
        {
            Input.SetPointerPosition(Vector2.Lerp(from, to, i / 8f));
            Step(1);
        }
        Input.SetButton(PointerButton.Left, false);
        Step(1);
    }

    public static Vector2 Centre(Lantern.UI.RectTransform rect)
    {
        var corners = rect.GetWorldCorners();
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }
}
