namespace Lantern.Logging;

/// <summary>Receives what passes a logger's filter: formatted messages and exceptions, with an optional context object.</summary>
public interface ILogHandler
{
    /// <summary>Writes a message built from <paramref name="format"/> and <paramref name="args"/> at the given level.</summary>
    void LogFormat(LogLevel level, object? context, string format, params object?[] args);

    /// <summary>Writes an exception with its stack trace.</summary>
    void LogException(Exception exception, object? context);
}
