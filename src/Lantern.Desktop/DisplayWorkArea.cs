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
    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so"];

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
        if (!TryLoadSdl(out var library) || !NativeLibrary.TryGetExport(library, "SDL_GetDisplayUsableBounds", out var export))
            return null;
        var getBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)export;
        SdlRect rect;
        if (getBounds(0, &rect) != 0 || rect.W <= 0 || rect.H <= 0)
            return null;
        return new Rectangle(rect.X, rect.Y, rect.W, rect.H);
    }

    // The window already runs on SDL: these find the copy that is loaded, beside the app or in its
    // runtimes folder.
    private static bool TryLoadSdl(out IntPtr library)
    {
        var folders = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
                + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()), "native"),
        };
        foreach (var folder in folders)
        {
            foreach (var name in LibraryNames)
            {
                if (NativeLibrary.TryLoad(Path.Combine(folder, name), out library))
                    return true;
            }
        }
        library = IntPtr.Zero;
        return false;
    }
}
