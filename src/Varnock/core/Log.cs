using System.Reflection;
using Lantern;
using Lantern.Logging;
using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>
/// The framework's log calls: the engine log with the framework's prefixes. A line written by hot code
/// may be extended by the hot-code domain's redirection (with the hot stack trace) before the prefix.
/// </summary>
public static class Log
{
    public const string PrintPrefix = "[Varnock] ";
    public const string WarningPrefix = "<color=#ffa673>[Varnock Warnning]</color> ";
    public const string ErrorPrefix = "<color=#db4259>[Varnock Error]</color> ";

    private static readonly MethodInfo PrintMethod = typeof(Log).GetMethod(nameof(Print))!;
    private static readonly MethodInfo PrintWarningMethod = typeof(Log).GetMethod(nameof(PrintWarning))!;
    private static readonly MethodInfo PrintErrorMethod = typeof(Log).GetMethod(nameof(PrintError))!;

    /// <summary>Writes an information line.</summary>
    public static void Print(object? message) => Write(LogLevel.Log, PrintMethod, PrintPrefix, message);

    /// <summary>Writes a warning line.</summary>
    public static void PrintWarning(object? message) => Write(LogLevel.Warning, PrintWarningMethod, WarningPrefix, message);

    /// <summary>Writes an error line.</summary>
    public static void PrintError(object? message) => Write(LogLevel.Error, PrintErrorMethod, ErrorPrefix, message);

    // The level filter first, so a filtered line costs nothing more. The line goes to the engine's logger
    // itself, not through the engine log's own hot-caller check: that would find the same hot caller and
    // append its stack trace a second time.
    private static void Write(LogLevel level, MethodInfo method, string prefix, object? message)
    {
        var logger = EngineLog.Logger;
        if (!logger.IsLogTypeAllowed(level))
            return;
        if (ScriptHooks.MayLogFromHotCode && ScriptHooks.TryRedirectFromHotCaller(method, typeof(Log), null, [message], out var decorated))
            message = decorated;
        logger.Log(level, prefix + message, null);
    }
}
