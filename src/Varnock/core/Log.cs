using System.Reflection;
using Lantern;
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
    public static void Print(object? message) => EngineLog.Info(PrintPrefix + FromHotCode(PrintMethod, message));

    /// <summary>Writes a warning line.</summary>
    public static void PrintWarning(object? message) => EngineLog.Warning(WarningPrefix + FromHotCode(PrintWarningMethod, message));

    /// <summary>Writes an error line.</summary>
    public static void PrintError(object? message) => EngineLog.Error(ErrorPrefix + FromHotCode(PrintErrorMethod, message));

    private static object? FromHotCode(MethodInfo method, object? message) =>
        ScriptHooks.IsInstalled && ScriptHooks.TryRedirectFromHotCaller(method, typeof(Log), null, [message], out var decorated)
            ? decorated
            : message;
}
