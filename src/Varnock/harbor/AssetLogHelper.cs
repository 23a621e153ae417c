using EngineLog = Lantern.Logging.Log;

namespace Harbor;

/// <summary>The bundle manager's log: every message of the manager goes through here to the engine log, without prefix.</summary>
public static class AssetLogHelper
{
    /// <summary>Writes an information line.</summary>
    public static void Log(string message) => EngineLog.Info(message);

    /// <summary>Writes an error line.</summary>
    public static void LogError(string message) => EngineLog.Error(message);

    /// <summary>Writes an error line for an exception, led by the stack trace recorded in its data when there is one.</summary>
    public static void LogError(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var recorded = exception.Data.Contains("StackTrace") ? exception.Data["StackTrace"] : null;
        EngineLog.Error(recorded is null ? exception.ToString() : string.Format("{0}\n{1}", recorded, exception));
    }
}
