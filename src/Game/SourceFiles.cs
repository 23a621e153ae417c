using System.Reflection;
using Game.Development;

namespace Game;

/// <summary>
/// The files the build copies beside the executable (settings, start-up scene and pictures), traced back to
/// their sources. Run from a source tree, the game reads the source itself, so what a developer edits is what
/// runs and every message names that file, not its copy under bin/; anywhere else it reads the copy.
/// </summary>
public static class SourceFiles
{
    private const string Prefix = "SourceFile:";

    private static readonly Dictionary<string, string> Recorded = typeof(SourceFiles).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .Where(a => a.Key.StartsWith(Prefix, StringComparison.Ordinal) && a.Value is { Length: > 0 })
        .ToDictionary(a => Normalise(a.Key[Prefix.Length..]), a => a.Value!, StringComparer.Ordinal);

    /// <summary>
    /// The file to read for <paramref name="relativePath"/> below <paramref name="appFolder"/>: its source
    /// when the app runs from the source tree and the source exists, else the copy.
    /// </summary>
    public static string Find(string appFolder, string relativePath)
    {
        var copy = Path.Combine(appFolder, relativePath);
        return Recorded.TryGetValue(Normalise(relativePath), out var source)
               && File.Exists(source)
               && SourceTree.FindPackConfig(appFolder) is { } packConfig
               && IsBelow(source, SourceTree.RootOf(packConfig))
            ? source
            : copy;
    }

    private static string Normalise(string path) => path.Replace('\\', '/');

    private static bool IsBelow(string file, string folder) =>
        Path.GetFullPath(file).StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
