namespace Harbor;

/// <summary>
/// Error lines of work that may go on off the main thread: written to the bundle manager's log on the
/// thread that started the work (its synchronisation context), so log handlers only ever run there.
/// </summary>
internal readonly struct MainThreadLog
{
    private readonly SynchronizationContext? _context;

    private MainThreadLog(SynchronizationContext? context) => _context = context;

    /// <summary>Logs through the calling thread's context.</summary>
    public static MainThreadLog Capture() => new(SynchronizationContext.Current);

    public void Error(string message)
    {
        if (_context is null || SynchronizationContext.Current == _context)
            AssetLogHelper.LogError(message);
        else
            _context.Post(static m => AssetLogHelper.LogError((string)m!), message);
    }

    /// <summary>Runs <paramref name="action"/> on the starting thread (at once when already there).</summary>
    public void Run(Action action)
    {
        if (_context is null || SynchronizationContext.Current == _context)
            action();
        else
            _context.Post(static a => ((Action)a!)(), action);
    }
}
