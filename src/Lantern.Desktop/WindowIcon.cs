using Lantern.Assets;
using Lantern.Logging;

namespace Lantern.Desktop;

/// <summary>
/// Gives the window its icon from a PNG file, through SDL (MonoGame only reads an icon embedded in the
/// executable). A missing or unreadable file, or a platform without the call, leaves the default icon
/// and logs a warning naming the file: the game still runs.
/// </summary>
internal static class WindowIcon
{
    // SDL_CreateRGBSurfaceFrom masks for bytes stored R, G, B, A whatever the byte order of the machine.
    private static readonly (uint R, uint G, uint B, uint A) Masks = BitConverter.IsLittleEndian
        ? (0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000)
        : (0xFF000000, 0x00FF0000, 0x0000FF00, 0x000000FF);

    /// <summary>Sets the icon of the SDL window <paramref name="window"/> to the picture in <paramref name="path"/>; false when it could not.</summary>
    public static unsafe bool Set(nint window, string path)
    {
        Texture image;
        try
        {
            image = Texture.FromImage(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The window icon '{Path.GetFullPath(path)}' cannot be read: {e.Message}");
            return false;
        }
        if (window == 0 || !SdlNative.TryGetExport("SDL_CreateRGBSurfaceFrom", out var create)
            || !SdlNative.TryGetExport("SDL_SetWindowIcon", out var setIcon) || !SdlNative.TryGetExport("SDL_FreeSurface", out var free))
        {
            Log.Warning($"The window icon '{Path.GetFullPath(path)}' is not set: this platform's window library does not offer it.");
            return false;
        }
        var createSurface = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, nint>)create;
        fixed (byte* pixels = image.Pixels)
        {
            // The surface borrows the pixels; SDL copies them into the window's icon before the surface is freed.
            var surface = createSurface(pixels, image.Width, image.Height, 32, image.Width * 4, Masks.R, Masks.G, Masks.B, Masks.A);
            if (surface == 0)
                return false;
            ((delegate* unmanaged[Cdecl]<nint, nint, void>)setIcon)(window, surface);
            ((delegate* unmanaged[Cdecl]<nint, void>)free)(surface);
        }
        return true;
    }
}
