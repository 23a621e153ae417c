namespace Harbor;

/// <summary>
/// The bundle manager's transfers in flight (update downloads and file fetches), safe to read from the main
/// thread while they run on others: an entry is added when a request is sent and removed when it ends.
/// </summary>
public static class DownloadsInFlight
{
    private static readonly object Gate = new();
    private static readonly List<DownloadInFlight> Entries = [];

    /// <summary>The transfers in flight now, in the order they started.</summary>
    public static DownloadInFlight[] Snapshot()
    {
        lock (Gate)
            return [.. Entries];
    }

    internal static void Add(DownloadInFlight entry)
    {
        lock (Gate)
            Entries.Add(entry);
    }

    internal static void Remove(DownloadInFlight entry)
    {
        lock (Gate)
            Entries.Remove(entry);
    }
}
