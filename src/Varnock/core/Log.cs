using EngineLog = Lantern.Logging.Log;

namespace Varnock.Core;

/// <summary>The framework's log calls: the engine log with the framework's prefixes.</summary>
public static class Log
{
    public const string PrintPrefix = "[Varnock] ";
    public const string WarningPrefix = "<color=#ffa673>[Varnock Warnning]</color> ";
    public const string ErrorPrefix = "<color=#db4259>[Varnock Error]</color> ";

    /// <summary>Writes an information line.</summary>
    public static void Print(object? message) => EngineLog.Info(PrintPrefix + message);

    /// <summary>Writes a warning line.</summary>
    public static void PrintWarning(object? message) => EngineLog.Warning(WarningPrefix + message);

    /// <summary>Writes an error line.</summary>
    public static void PrintError(object? message) => EngineLog.Error(ErrorPrefix + message);
}
