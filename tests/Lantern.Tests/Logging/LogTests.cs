/*
 * Exercises the static Log facade, from its level methods down to the handler behind its logger.
 * Log holds process-wide state, so the constructor installs a logger with a recording handler and
 * Dispose resets it; xUnit creates a new instance per test, so this pair surrounds each one.
 */
using Lantern.Logging;

namespace Lantern.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly RecordingLogHandler _handler = new();

    public LogTests() => Log.Logger = new EngineLogger(_handler);

    public void Dispose() => Log.Reset();

    [Fact]
    public void Facade_writes_each_level_with_its_context()
    {
        var context = new object();
        var error = new InvalidOperationException("boom");

        Log.Info("i", context);
        Log.Warning("w");
        Log.Error("e");
        // A condition that holds writes nothing, which is why seven calls leave five lines and one
        // exception.
        Log.Assert(true, "never");
        Log.Assert(false, "a");
        Log.Assert(false);
        Log.Exception(error, context);

        Assert.Equal(
            new[] { (LogLevel.Log, "i"), (LogLevel.Warning, "w"), (LogLevel.Error, "e"),
                    (LogLevel.Assert, "Assertion failed: a"), (LogLevel.Assert, "Assertion failed") },
            _handler.Lines.Select(l => (l.Level, l.Text)));
        Assert.Same(context, _handler.Lines[0].Context);
        Assert.Equal((error, context), Assert.Single(_handler.Exceptions));
    }

    [Fact]
    public void Handler_can_be_replaced_behind_the_same_filter()
    {
        var other = new RecordingLogHandler();
        Log.Logger.FilterLogType = LogLevel.Warning;
        // Swapping the handler leaves the logger and its Warning filter in place, so Info is still
        // dropped.
        Log.Handler = other;

        Log.Info("dropped");
        Log.Warning("kept");

        Assert.Empty(_handler.Lines);
        Assert.Equal("kept", Assert.Single(other.Lines).Text);
    }

    [Fact]
    public void Reset_restores_the_default_logger()
    {
        // Dispose resets again after this test, so Reset has to work twice in a row.
        Log.Reset();

        Assert.IsType<EngineLogger>(Log.Logger);
        Assert.Same(DefaultLogHandler.Shared, Log.Handler);
    }
}
