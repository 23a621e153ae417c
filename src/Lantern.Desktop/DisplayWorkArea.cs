using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lantern.Desktop;

/// <summary>
/// The part of the primary display that windows may use (without task bars and docks), as the
/// window system reports it through SDL; the whole display when SDL cannot be asked. Also the whole
/// display a window is on, which full screen covers.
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

    /// <summary>
    /// False under SDL's "offscreen" and "dummy" drivers: there is no screen to fit a window to, and the
    /// offscreen drawable does not follow the window's size.
    /// </summary>
    public static unsafe bool HasScreen()
    {
        if (!SdlNative.TryGetExport("SDL_GetCurrentVideoDriver", out var export))
            return true;
        var name = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint>)export)());
        return name is not ("offscreen" or "dummy");
    }

    public static Rectangle Get(GraphicsAdapter adapter)
    {
        if (Usable() is { } usable)
            return usable;
        var mode = adapter.CurrentDisplayMode;
        return new Rectangle(0, 0, mode.Width, mode.Height);
    }

    /// <summary>The whole display <paramref name="window"/> is on (task bars included), in desktop pixels; the primary display's mode at the origin when SDL cannot be asked.</summary>
    public static unsafe Rectangle WholeDisplay(nint window, GraphicsAdapter adapter)
    {
        if (SdlNative.TryGetExport("SDL_GetWindowDisplayIndex", out var indexExport) && SdlNative.TryGetExport("SDL_GetDisplayBounds", out var boundsExport))
        {
            var index = ((delegate* unmanaged[Cdecl]<nint, int>)indexExport)(window);
            SdlRect rect;
            if (index >= 0 && ((delegate* unmanaged[Cdecl]<int, SdlRect*, int>)boundsExport)(index, &rect) == 0 && rect.W > 0 && rect.H > 0)
                return new Rectangle(rect.X, rect.Y, rect.W, rect.H);
        }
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
