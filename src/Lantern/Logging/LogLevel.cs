namespace Lantern.Logging;

/// <summary>Message levels, most severe first; a logger's filter lets through levels up to its own.</summary>
public enum LogLevel
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
