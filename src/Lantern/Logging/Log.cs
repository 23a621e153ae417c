namespace Lantern.Logging;

/// <summary>
/// The engine log. Every call goes through <see cref="Logger"/> (filter) to its handler (output);
/// both are replaceable, and calls are accepted from any thread.
/// </summary>
public static class Log
{
    private static ILogger? _logger;

    /// <summary>The logger all calls go through; by default an <see cref="EngineLogger"/> over <see cref="DefaultLogHandler.Shared"/>.</summary>
    public static ILogger Logger
    {
        get => _logger ??= new EngineLogger(DefaultLogHandler.Shared);
        set => _logger = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The current logger's handler.</summary>
    public static ILogHandler Handler
    {
        get => Logger.LogHandler;
        set => Logger.LogHandler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Writes a message at log level.</summary>
    public static void Info(object? message, object? context = null) =>
        Write(LogLevel.Log, RedirectableMethods.LogInfo, message, context);

    /// <summary>Writes a message at warning level.</summary>
    public static void Warning(object? message, object? context = null) =>
        Write(LogLevel.Warning, RedirectableMethods.LogWarning, message, context);

    /// <summary>Writes a message at error level.</summary>
    public static void Error(object? message, object? context = null) =>
        Write(LogLevel.Error, RedirectableMethods.LogError, message, context);

    /// <summary>Writes "Assertion failed" (and the message) at assert level when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, object? message = null, object? context = null)
    {
        if (condition)
            return;
        var text = message is null ? "Assertion failed" : "Assertion failed: " + EngineLogger.MessageText(message);
        Logger.Log(LogLevel.Assert, text, context);
    }

    /// <summary>Writes an exception with its stack trace.</summary>
    public static void Exception(Exception exception, object? context = null) =>
        Logger.LogException(exception ?? throw new ArgumentNullException(nameof(exception)), context);

    /// <summary>Writes a message at any level.</summary>
    public static void Write(LogLevel level, object? message, object? context = null) => Logger.Log(level, message, context);

    /// <summary>Writes a composite-format message at any level.</summary>
    public static void Format(LogLevel level, string format, params object?[] args) => Logger.LogFormat(level, format, args);

    // A filtered line is dropped before anything looks for a hot caller; hot code's lines may be decorated
    // by the hot-code domain (with the hot stack trace).
    private static void Write(LogLevel level, System.Reflection.MethodInfo method, object? message, object? context)
    {
        var logger = Logger;
        if (!logger.IsLogTypeAllowed(level))
            return;
        if (ScriptHooks.MayLogFromHotCode && ScriptHooks.TryRedirectFromHotCaller(method, typeof(Log), null, [message, context], out var decorated))
            message = decorated;
        logger.Log(level, message, context);
    }

    /// <summary>Puts back the default logger and handler (hosts and tests that replaced them).</summary>
    public static void Reset() => _logger = null;
}
