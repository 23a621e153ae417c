using Lantern.Logging;

namespace Bench;

/// <summary>Swallows every log line, so benchmarks measure the work and not the console.</summary>
internal sealed class SilentLogHandler : ILogHandler
{
    public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
    }

    public void LogException(Exception exception, object? context)
    {
    }
}
