namespace Harbor;

/// <summary>
/// Replaces a package's logs (the three index files and "VersionLogs.txt") as one step that a killed
/// process cannot leave half done. In order:
/// <list type="number">
/// <item>every new log is written whole and flushed under a temporary name;</item>
/// <item>a marker listing them is written (atomically): from here on the change counts as made;</item>
/// <item>each temporary file is renamed over its log, the version log last;</item>
/// <item>the marker is deleted.</item>
/// </list>
/// A marker found by the next check means the process stopped in step 3: <see cref="Recover"/> finishes
/// the renames, so the package never keeps new index files with an old version log or the reverse.
/// </summary>
internal static class PackageLogCommit
{
    public const string MarkerName = "LogCommit.txt";

    /// <summary>Writes the logs into <paramref name="packageFolder"/>; each text gets one line break at its end.</summary>
    public static void Write(string packageFolder, IReadOnlyList<(string Name, string Text)> logs)
    {
        foreach (var (name, text) in logs)
            AtomicFile.WriteAllText(TempOf(packageFolder, name), text + "\n");
        AtomicFile.WriteAllText(Path.Combine(packageFolder, MarkerName), string.Join('\n', logs.Select(l => l.Name)));
        Recover(packageFolder);
    }

    /// <summary>Finishes a commit that was interrupted after its marker was written; nothing when there is no marker.</summary>
    public static void Recover(string packageFolder)
    {
        var marker = Path.Combine(packageFolder, MarkerName);
        if (!File.Exists(marker))
            return;
        foreach (var name in File.ReadAllText(marker).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the log names this class writes: the marker is a file in a user-writable folder.
            if (!IsLogName(name))
                continue;
            var temp = TempOf(packageFolder, name);
            if (File.Exists(temp))
                AtomicFile.Replace(temp, Path.Combine(packageFolder, name));
        }
        File.Delete(marker);
    }

    private static bool IsLogName(string name) => name is VersionLogText.FileName
        or PackageInitializer.FileLogs or PackageInitializer.DependLogs or PackageInitializer.GroupLogs;

    private static string TempOf(string packageFolder, string name) => Path.Combine(packageFolder, name + ".commit" + AtomicFile.TempSuffix);
}
