using System.Globalization;

namespace Lantern.Logging;

/// <summary>The engine's own logger: the level filter in front of a handler, used by <see cref="Lantern.Logging.Log"/> by default.</summary>
public sealed class EngineLogger : ILogger
{
    public const string NoTagFormat = "{0}";
    public const string TagFormat = "{0}: {1}";

    /// <summary>Creates an enabled logger that lets every level through to <paramref name="handler"/>.</summary>
    public EngineLogger(ILogHandler handler)
    {
        LogHandler = handler ?? throw new ArgumentNullException(nameof(handler));
    }

    public ILogHandler LogHandler { get; set; }

    public bool LogEnabled { get; set; } = true;

    public LogLevel FilterLogType { get; set; } = LogLevel.Log;

    /// <summary>
    /// Exceptions always pass an enabled logger; other levels pass when they are at least as severe as
    /// the filter. A filter of <see cref="LogLevel.Exception"/> lets only exceptions through.
    /// </summary>
    public bool IsLogTypeAllowed(LogLevel level) => IsAllowed(LogEnabled, FilterLogType, level);

    public void Log(LogLevel level, object? message, object? context)
    {
        if (IsLogTypeAllowed(level))
            LogHandler.LogFormat(level, context, NoTagFormat, MessageText(message));
    }

    public void Log(LogLevel level, string tag, object? message, object? context)
    {
        if (IsLogTypeAllowed(level))
            LogHandler.LogFormat(level, context, TagFormat, tag, MessageText(message));
    }

    public void LogFormat(LogLevel level, string format, params object?[] args) => LogFormat(level, (object?)null, format, args);

    public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(level))
            LogHandler.LogFormat(level, context, format, args);
    }

    public void LogException(Exception exception) => LogException(exception, null);

    public void LogException(Exception exception, object? context)
    {
        if (LogEnabled)
            LogHandler.LogException(exception, context);
    }

    /// <summary>The filter rule shared by loggers: see <see cref="IsLogTypeAllowed"/>.</summary>
    public static bool IsAllowed(bool enabled, LogLevel filter, LogLevel level)
    {
        if (!enabled)
            return false;
        if (level == LogLevel.Exception)
            return true;
        return filter != LogLevel.Exception && filter >= level;
    }

    /// <summary>The text a message object is logged as: "Null" for null, invariant culture for formattable values.</summary>
    public static string MessageText(object? message) => message switch
    {
        null => "Null",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? "",
    };
}
