/*
 * Stands in as the engine log's handler and keeps the lines in memory, so that a test can ask
 * afterwards for the problems or the plain messages.
 */
using Lantern.Logging;

namespace EndToEnd.Tests;

/// <summary>Collects the engine log's lines (from any thread) while installed.</summary>
internal sealed class LogCapture : ILogHandler
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public static LogCapture Install()
    {
        var capture = new LogCapture();
        // The reset comes first; done after the assignment it could undo the handler just
        // installed.
        Log.Reset();
        Log.Handler = capture;
        return capture;
    }

    /// <summary>Errors, warnings and exceptions, one line each.</summary>
    public string[] Problems => Lines(l => l is LogLevel.Error or LogLevel.Warning or LogLevel.Exception);

    public string[] Infos => Lines(l => l == LogLevel.Log);

    /// <summary>
    /// Without arguments the text is kept as it is, because string.Format would throw on a message
    /// holding a lone brace.
    /// </summary>
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Add(level, args.Length == 0 ? format : string.Format(format, args));

    public void LogException(Exception exception, object? context) => Add(LogLevel.Exception, exception.ToString());

    private void Add(LogLevel level, string text)
    {
        lock (_lines)
            _lines.Add((level, text));
    }

    private string[] Lines(Func<LogLevel, bool> which)
    {
        // ToArray runs the lazy query inside the lock, so callers get a snapshot that later lines
        // don't change.
        lock (_lines)
            return _lines.Where(l => which(l.Level)).Select(l => l.Text).ToArray();
    }
}
