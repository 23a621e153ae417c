/*
 * Acts as the engine's log handler and keeps each formatted line with its level in one list, which
 * the filters and lookups read in logged order.
 */
using Lantern.Logging;

namespace Varnock.Tests.Harbor;

/// <summary>Collects the engine log's lines while installed.</summary>
internal sealed class LogCapture : ILogHandler
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public IEnumerable<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Infos => _lines.Where(l => l.Level == LogLevel.Log).Select(l => l.Text);

    public static LogCapture Install()
    {
        var capture = new LogCapture();
        Log.Reset();
        Log.Handler = capture;
        return capture;
    }

    public void Clear() => _lines.Clear();

    /// <summary>
    /// Compares whole lines, so part of a message does not match; logged exceptions have their own
    /// level and are not searched.
    /// </summary>
    public bool HasError(string text) => Errors.Contains(text);

    public bool HasInfo(string text) => Infos.Contains(text);

    /// <summary>
    /// Without arguments the format is stored as it stands, so braces in it cannot make
    /// `string.Format` throw.
    /// </summary>
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        _lines.Add((level, args.Length == 0 ? format : string.Format(format, args)));

    public void LogException(Exception exception, object? context) => _lines.Add((LogLevel.Exception, exception.ToString()));
}
