using System.Text;

namespace Harbor;

/// <summary>
/// Writes that a killed process cannot leave half done: the data goes to a temporary file beside the
/// target (<see cref="TempSuffix"/>), is flushed, and is then renamed over the target, so the target is
/// always either the old file or the new one, whole.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The ending of temporary files; any such file left by a stopped process is removed by the next check.</summary>
    public const string TempSuffix = ".harbor-tmp";

    private static readonly Encoding Utf8 = new UTF8Encoding(false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <param name="path">The target.</param>
    /// <param name="bytes">The whole new content.</param>
    /// <param name="flushToDisk">Also wait for the device (survives a power cut); without it the data reaches
    /// the operating system before the rename, which is what a stopped process needs.</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var temp = path + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk);
        }
        Replace(temp, path);
    }

    /// <summary>Renames a finished file over the target (replacing it when it exists).</summary>
    public static void Replace(string finished, string path) => File.Move(finished, path, overwrite: true);
}
