using System.Runtime.InteropServices;

namespace Lantern.Desktop;

/// <summary>
/// The SDL library the window runs on (MonoGame ships it beside the app or in its runtimes folder), for
/// the few calls MonoGame does not offer: the display's usable area, the window icon, raw button events.
/// </summary>
internal static class SdlNative
{
    private static nint _handle;

    /// <summary>The loaded library, or false when it is not found (another platform or build).</summary>
    public static bool TryLoad(out nint library)
    {
        if (_handle == 0)
        {
            foreach (var candidate in Candidates())
            {
                if (NativeLibrary.TryLoad(candidate, out var handle))
                {
                    _handle = handle;
                    break;
                }
            }
        }
        library = _handle;
        return _handle != 0;
    }

    /// <summary>The address of <paramref name="name"/> in the library, or false.</summary>
    public static bool TryGetExport(string name, out nint address)
    {
        address = 0;
        return TryLoad(out var library) && NativeLibrary.TryGetExport(library, name, out address);
    }

    private static IEnumerable<string> Candidates()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2.dylib", "libSDL2-2.0.0.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var folders = new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
                + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()), "native"),
            AppContext.BaseDirectory,
        };
        foreach (var name in names)
        {
            foreach (var folder in folders)
                yield return Path.Combine(folder, name);
            yield return name;
        }
    }
}
