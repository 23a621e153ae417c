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

    /// <summary>True when <paramref name="error"/> says the volume (or the user's quota on it) is full.</summary>
    public static bool IsFull(Exception error) =>
        error is IOException && error.HResult is NoSpace or QuotaExceeded or DiskFull or HandleDiskFull;

    // The system's codes as .NET reports them: errno on Unix (ENOSPC, EDQUOT), HRESULTs of Windows errors.
    private const int NoSpace = 28;
    private const int QuotaExceeded = 122;
    private const int DiskFull = unchecked((int)0x80070070);
    private const int HandleDiskFull = unchecked((int)0x80070027);
}
