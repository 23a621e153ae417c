namespace Lantern.Logging;

/// <summary>
/// A logger: a level filter in front of a replaceable handler. The engine's <see cref="Lantern.Logging.Log"/> façade writes
/// through one; framework code may install its own implementation.
/// </summary>
public interface ILogger : ILogHandler
{
    /// <summary>Where messages that pass the filter go.</summary>
    ILogHandler LogHandler { get; set; }

    /// <summary>False drops every message and exception.</summary>
    bool LogEnabled { get; set; }

    /// <summary>The least severe level let through (see <see cref="IsLogTypeAllowed"/>).</summary>
    LogLevel FilterLogType { get; set; }

    /// <summary>Whether a message of this level would reach the handler.</summary>
    bool IsLogTypeAllowed(LogLevel level);

    /// <summary>Writes a message at a level, when the level is allowed.</summary>
    void Log(LogLevel level, object? message, object? context);

    /// <summary>Writes "tag: message" at a level, when the level is allowed.</summary>
    void Log(LogLevel level, string tag, object? message, object? context);

    /// <summary>Writes a composite-format message at a level, when the level is allowed.</summary>
    void LogFormat(LogLevel level, string format, params object?[] args);

    /// <summary>Writes an exception, when logging is enabled.</summary>
    void LogException(Exception exception);
}
