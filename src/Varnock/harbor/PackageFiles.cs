namespace Harbor;

/// <summary>
/// Files of a package folder as the update sees them: where a bundle name lands ("\" in a name is a
/// folder separator, as "/" is), and the clean-up of what a stopped or finished update leaves behind.
/// </summary>
internal static class PackageFiles
{
    /// <summary>The ending of a large download in progress, kept so the next attempt can resume it.</summary>
    public const string PartialSuffix = ".partial";

    /// <summary>Files of a package folder that are not bundles.</summary>
    private static readonly HashSet<string> LogFiles = new(StringComparer.Ordinal)
    {
        VersionLogText.FileName, CrcLog.FileName, PackageInitializer.FileLogs, PackageInitializer.DependLogs,
        PackageInitializer.GroupLogs, PackageLogCommit.MarkerName,
    };

    /// <summary>
    /// Marks a package on the device as damaged (its index files are not checked by the update check): its version
    /// log in the persistent folder becomes the one of a package never downloaded, so the next check takes every log
    /// from the server again and checks every bundle. Only in <c>Build</c> mode, where that folder is not the packaged one.
    /// </summary>
    public static void ForgetVersionLog(string package)
    {
        if (AssetComponentConfig.AssetLoadMode != AssetLoadMode.Build || !PackagePathGuard.IsSafeName(package))
            return;
        var log = Path.Combine(AssetComponentConfig.HotfixPath, package, VersionLogText.FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(log)!);
            AtomicFile.WriteAllText(log, VersionLogText.Missing + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetLogHelper.LogError($"The version log '{log}' could not be reset, so the next check may not repair package {package}: {e.Message}");
        }
    }

    /// <summary>The path of a bundle file (a name already checked by <see cref="PackagePathGuard"/>) under a package folder.</summary>
    public static string PathOf(string packageFolder, string fileName) =>
        Path.Combine(packageFolder, fileName.Replace('\\', '/'));

    /// <summary>Where a large download of a given file version is kept until it is whole and verified.</summary>
    public static string PartialPathOf(string packageFolder, string fileName, uint crc) =>
        PathOf(packageFolder, fileName) + "." + crc.ToString("x8") + PartialSuffix;

    /// <summary>
    /// Removes temporary files of interrupted writes, and partial downloads that <paramref name="keepPartial"/>
    /// does not want (another file version, or a file no longer to download).
    /// </summary>
    public static void RemoveLeftovers(string packageFolder, Func<string, bool> keepPartial)
    {
        foreach (var file in Files(packageFolder))
        {
            if (file.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)
                || (file.EndsWith(PartialSuffix, StringComparison.Ordinal) && !keepPartial(file)))
                File.Delete(file);
        }
    }

    /// <summary>
    /// Deletes the bundle files that the package's version log no longer lists (and empty folders
    /// left by them); the logs and index files stay. Returns the relative names deleted.
    /// </summary>
    public static List<string> RemoveUnlisted(string packageFolder, IReadOnlySet<string> listed)
    {
        var removed = new List<string>();
        foreach (var file in Files(packageFolder))
        {
            var name = Path.GetRelativePath(packageFolder, file).Replace('\\', '/');
            if (LogFiles.Contains(name) || listed.Contains(name))
                continue;
            File.Delete(file);
            removed.Add(name);
        }
        foreach (var folder in Directory.EnumerateDirectories(packageFolder, "*", Walk).OrderByDescending(f => f.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
        return removed;
    }

    // Links are never followed: a link placed in the persistent folder must not lead the clean-up elsewhere.
    private static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    private static IEnumerable<string> Files(string packageFolder) =>
        Directory.Exists(packageFolder) ? Directory.EnumerateFiles(packageFolder, "*", Walk).ToList() : [];
}
