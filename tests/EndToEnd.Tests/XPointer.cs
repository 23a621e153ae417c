using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;

namespace EndToEnd.Tests;

/// <summary>
/// Moves and presses the X server's real pointer (through the XTest extension), so a window sees the same
/// events a player's mouse makes. Points are given in the window's screen pixels, origin lower left.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private readonly IntPtr _display;

    public XPointer()
    {
        _display = XOpenDisplay(null);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"The X display '{Environment.GetEnvironmentVariable("DISPLAY")}' could not be opened for pointer input.");
    }

    /// <summary>Moves the pointer to <paramref name="screen"/> of a window whose client area's top-left corner is at <paramref name="window"/> on the display and which is <paramref name="height"/> pixels high.</summary>
    public void MoveTo(Vector2 screen, (int X, int Y) window, int height)
    {
        XTestFakeMotionEvent(_display, -1, window.X + (int)MathF.Round(screen.X), window.Y + height - 1 - (int)MathF.Round(screen.Y), 0);
        XFlush(_display);
    }

    /// <summary>Presses (true) or releases the left button where the pointer is.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    /// <summary>
    /// A press and a release on one spot of the window, as a player's tap is (a routine to run inside the window's
    /// frames). Each part waits until the engine's input has seen it (a second at most), since the X server's
    /// events can reach the window some frames late.
    /// </summary>
    public IEnumerator Tap(Func<(int X, int Y)> window, Vector2 screen)
    {
        MoveTo(screen, window(), Lantern.Screen.Height);
        yield return Seen(() => Vector2.Distance(Lantern.Input.PointerPosition, screen) < 2);
        Button(true);
        yield return Seen(() => Lantern.Input.PointerHeld);
        Button(false);
        yield return Seen(() => !Lantern.Input.PointerHeld);
    }

    // At least two frames, so the engine's event system has handled the change too.
    private static IEnumerator Seen(Func<bool> seen)
    {
        var until = Lantern.Time.RealtimeSinceStartup + 1;
        yield return null;
        while (!seen() && Lantern.Time.RealtimeSinceStartup < until)
            yield return null;
        yield return null;
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, ulong delay);
}
