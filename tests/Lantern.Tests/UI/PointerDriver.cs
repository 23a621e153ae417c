using System.Numerics;
using Lantern.Hosting;

namespace Lantern.Tests.UI;

/// <summary>Feeds pointer and key input the way a host does and steps one frame per action.</summary>
public sealed class PointerDriver(HeadlessHost host)
{
    public void MoveTo(float x, float y)
    {
        Input.SetPointerPosition(new Vector2(x, y));
        host.Step();
    }

    public void Press(PointerButton button = PointerButton.Left)
    {
        Input.SetButton(button, true);
        host.Step();
    }

    public void Release(PointerButton button = PointerButton.Left)
    {
        Input.SetButton(button, false);
        host.Step();
    }

    /// <summary>Moves there, presses, releases: three frames.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        MoveTo(from.X, from.Y);
        Press();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            MoveTo(p.X, p.Y);
        }
        if (release)
            Release();
    }

    /// <summary>A key pressed and released over two frames.</summary>
    public void Tap(Key key, params Key[] held)
    {
        foreach (var h in held)
            Input.SetKey(h, true);
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        foreach (var h in held)
            Input.SetKey(h, false);
        host.Step();
    }

    public void Type(string text)
    {
        Input.AddText(text);
        host.Step();
    }
}
