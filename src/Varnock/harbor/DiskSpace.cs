namespace Harbor;

/// <summary>Free space of the volume that holds a folder, checked before an update writes anything.</summary>
internal static class DiskSpace
{
    /// <summary>
    /// Bytes free to the current user on the volume of a path (the nearest existing folder above it
    /// is asked). Replaceable, so a small disk can be simulated.
    /// </summary>
    public static Func<string, long> AvailableBytes { get; set; } = Measure;

    public static long Measure(string path)
    {
        var folder = Path.GetFullPath(path);
        while (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent)
            folder = parent;
        return new DriveInfo(folder).AvailableFreeSpace;
    }
}
