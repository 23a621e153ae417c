namespace Store;

/// <summary>
/// The requests the store answered, newest last, kept up to a limit; optionally echoed
/// one line per request to a writer (the command prints them on the console).
/// </summary>
public sealed class RequestLog
{
    private const int MaxEntries = 10_000;

    private readonly Queue<RequestLogEntry> _entries = new();

    /// <summary>Where each entry is also written as a line, or null.</summary>
    public TextWriter? Echo { get; set; }

    /// <summary>A copy of the entries kept.</summary>
    public IReadOnlyList<RequestLogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToArray();
        }
    }

    /// <summary>How many requests of <paramref name="path"/> were answered.</summary>
    public int Count(string path)
    {
        lock (_entries)
            return _entries.Count(entry => entry.Path == path);
    }

    /// <summary>
    /// Waits until at least <paramref name="count"/> entries are kept: an answer is logged just after
    /// its last byte went out, so a client that has read it may look before the entry is there.
    /// False when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool WaitForCount(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_entries)
        {
            while (_entries.Count < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_entries, left))
                    return _entries.Count >= count;
            }
            return true;
        }
    }

    /// <summary>Forgets every entry.</summary>
    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    /// <summary>Writes a line that is not a request (an error of the store itself) to <see cref="Echo"/>.</summary>
    internal void Note(string line)
    {
        lock (_entries)
            Echo?.WriteLine(line);
    }

    internal void Add(RequestLogEntry entry)
    {
        lock (_entries)
        {
            if (_entries.Count == MaxEntries)
                _entries.Dequeue();
            _entries.Enqueue(entry);
            Echo?.WriteLine(entry.ToString());
            Monitor.PulseAll(_entries);
        }
    }
}
