using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lantern.Desktop;

/// <summary>
/// The part of the primary display that windows may use (without task bars and docks), as the
/// window system reports it through SDL; the whole display when SDL cannot be asked.
/// </summary>
internal static class DisplayWorkArea
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    public static Rectangle Get(GraphicsAdapter adapter)
    {
        if (Usable() is { } usable)
            return usable;
        var mode = adapter.CurrentDisplayMode;
        return new Rectangle(0, 0, mode.Width, mode.Height);
    }

    private static unsafe Rectangle? Usable()
    {
        if (!SdlNative.TryGetExport("SDL_GetDisplayUsableBounds", out var export))
            return null;
        var getBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)export;
        SdlRect rect;
        if (getBounds(0, &rect) != 0 || rect.W <= 0 || rect.H <= 0)
            return null;
        return new Rectangle(rect.X, rect.Y, rect.W, rect.H);
    }
}
