using System.Diagnostics;
using System.Reflection;
using Lantern.Logging;

namespace Varnock.Core;

/// <summary>
/// The framework's logger: the engine's level filter in front of a handler, and exception texts that
/// carry the script stack trace (kept in the exception's data under "StackTrace") above the normal one.
/// </summary>
public sealed class Logger : ILogger
{
    public const string KNoTagFormat = "{0}";
    public const string KTagFormat = "{0}: {1}";

    /// <summary>Key under which script code leaves its own stack trace in <see cref="Exception.Data"/>.</summary>
    public const string ScriptTraceKey = "StackTrace";

    internal const string ScriptTraceHeader = "==========Interpreter StackTrace==========\n";
    internal const string NormalTraceHeader = "\n\n==========Normal StackTrace=========\n";
    internal const string ExtraInfoHeader = "下面的报错的额外信息：\n";

    public ILogHandler logHandler;
    public bool logEnabled;
    public LogLevel filterLogType;

    private readonly FieldInfo? _stackTraceString;

    /// <summary>Creates an enabled logger that lets every level through to <paramref name="handler"/>.</summary>
    public Logger(ILogHandler handler)
    {
        logHandler = handler ?? throw new ArgumentNullException(nameof(handler));
        logEnabled = true;
        filterLogType = LogLevel.Log;
        _stackTraceString = typeof(Exception).GetField("_stackTraceString", BindingFlags.Instance | BindingFlags.NonPublic);
    }

    ILogHandler ILogger.LogHandler
    {
        get => logHandler;
        set => logHandler = value ?? throw new ArgumentNullException(nameof(value));
    }

    bool ILogger.LogEnabled
    {
        get => logEnabled;
        set => logEnabled = value;
    }

    LogLevel ILogger.FilterLogType
    {
        get => filterLogType;
        set => filterLogType = value;
    }

    /// <summary>False when disabled; exceptions always pass; otherwise levels at least as severe as the filter.</summary>
    public bool IsLogTypeAllowed(LogLevel level) => EngineLogger.IsAllowed(logEnabled, filterLogType, level);

    public void Log(LogLevel level, object? message) => Log(level, message, null);

    public void Log(LogLevel level, object? message, object? context)
    {
        if (IsLogTypeAllowed(level))
            logHandler.LogFormat(level, context, KNoTagFormat, EngineLogger.MessageText(message));
    }

    public void Log(LogLevel level, string tag, object? message, object? context)
    {
        if (IsLogTypeAllowed(level))
            logHandler.LogFormat(level, context, KTagFormat, tag, EngineLogger.MessageText(message));
    }

    public void Log(object? message) => Log(LogLevel.Log, message, null);

    public void Log(string tag, object? message) => Log(LogLevel.Log, tag, message, null);

    public void Log(string tag, object? message, object? context) => Log(LogLevel.Log, tag, message, context);

    public void LogWarning(string tag, object? message) => Log(LogLevel.Warning, tag, message, null);

    public void LogWarning(string tag, object? message, object? context) => Log(LogLevel.Warning, tag, message, context);

    public void LogError(string tag, object? message) => Log(LogLevel.Error, tag, message, null);

    public void LogError(string tag, object? message, object? context) => Log(LogLevel.Error, tag, message, context);

    public void LogFormat(LogLevel level, string format, params object?[] args) => LogFormat(level, (object?)null, format, args);

    public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        if (IsLogTypeAllowed(level))
            logHandler.LogFormat(level, context, format, args);
    }

    public void LogException(Exception exception) => LogException(exception, null);

    /// <summary>Clarifies the trace, puts any script traces above it, then hands the exception to the handler.</summary>
    public void LogException(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!logEnabled)
            return;
        exception = exception.Demystify();
        if (exception.Data.Contains(ScriptTraceKey))
            AddScriptTraces(exception);
        logHandler.LogException(exception, context);
    }

    private void AddScriptTraces(Exception exception)
    {
        var ownTrace = exception.StackTrace ?? "";
        // An exception logged twice already carries the script traces.
        if (ownTrace.StartsWith(ScriptTraceHeader, StringComparison.Ordinal))
            return;
        var traces = ScriptTraceHeader + GatherScriptTraces(exception);
        if (_stackTraceString is not null)
            _stackTraceString.SetValue(exception, traces + NormalTraceHeader + ownTrace);
        else
            Log(LogLevel.Error, ExtraInfoHeader + traces, null);
    }

    private static string GatherScriptTraces(Exception exception)
    {
        var traces = new List<string>();
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (e.Data.Contains(ScriptTraceKey) && e.Data[ScriptTraceKey] is { } trace)
                traces.Add(trace.ToString() ?? "");
        }
        traces.Reverse();
        return string.Join("\n\n", traces);
    }
}
