/*
 * Formats each message on arrival with the invariant culture and stores it in call order, so
 * expected texts do not depend on the machine's culture.
 */
using Lantern.Logging;

namespace Lantern.Tests.Logging;

/// <summary>Keeps what reaches the handler, for assertions.</summary>
public sealed class RecordingLogHandler : ILogHandler
{
    public List<(LogLevel Level, string Text, object? Context)> Lines { get; } = new();

    public List<(Exception Exception, object? Context)> Exceptions { get; } = new();

    /// <summary>
    /// string.Format runs even without arguments, so a literal brace in the format has to be
    /// doubled.
    /// </summary>
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Lines.Add((level, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), context));

    public void LogException(Exception exception, object? context) => Exceptions.Add((exception, context));
}
