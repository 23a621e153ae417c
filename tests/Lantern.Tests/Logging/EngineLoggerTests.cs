/*
 * Checks how EngineLogger filters and formats before anything reaches its handler. A fresh logger
 * writes to a RecordingLogHandler, and the tests read that handler's lists instead of real output.
 * Together the cases fix the severity order as Log, Warning, Assert, Error, Exception, so Assert
 * ranks below Error.
 */
using Lantern.Logging;

namespace Lantern.Tests.Logging;

public class EngineLoggerTests
{
    /// <summary>
    /// With the filter at Warning, Assert passes; with the filter at Error, Assert is dropped. A
    /// level equal to the filter passes.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Log, LogLevel.Error, true)]
    [InlineData(LogLevel.Log, LogLevel.Log, true)]
    [InlineData(LogLevel.Warning, LogLevel.Log, false)]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Assert, true)]
    [InlineData(LogLevel.Warning, LogLevel.Exception, true)]
    [InlineData(LogLevel.Error, LogLevel.Assert, false)]
    [InlineData(LogLevel.Exception, LogLevel.Error, false)]
    [InlineData(LogLevel.Exception, LogLevel.Exception, true)]
    public void Filter_lets_through_levels_at_least_as_severe(LogLevel filter, LogLevel level, bool allowed)
    {
        var handler = new RecordingLogHandler();
        var logger = new EngineLogger(handler) { FilterLogType = filter };

        Assert.Equal(allowed, logger.IsLogTypeAllowed(level));
        logger.Log(level, "m", null);
        // Counting lines proves that Log applies the filter itself, not just that IsLogTypeAllowed
        // answers correctly.
        Assert.Equal(allowed ? 1 : 0, handler.Lines.Count);
    }

    [Fact]
    public void Disabled_logger_drops_messages_and_exceptions()
    {
        var handler = new RecordingLogHandler();
        var logger = new EngineLogger(handler) { LogEnabled = false };

        logger.Log(LogLevel.Error, "m", null);
        logger.LogException(new InvalidOperationException());

        // Exception passes even the strictest filter above, so a refusal here can come only from
        // LogEnabled.
        Assert.False(logger.IsLogTypeAllowed(LogLevel.Exception));
        Assert.Empty(handler.Lines);
        Assert.Empty(handler.Exceptions);
    }

    [Fact]
    public void Messages_are_formatted_with_tag_null_text_and_invariant_numbers()
    {
        var handler = new RecordingLogHandler();
        var logger = new EngineLogger(handler);
        var context = new object();

        // Three arguments mean level, message and context; the four-argument call below puts a tag
        // before the message, which gives "Net: 1.5".
        logger.Log(LogLevel.Log, null, context);
        logger.Log(LogLevel.Warning, "Net", 1.5, null);
        logger.LogFormat(LogLevel.Error, "{0}+{1}", 1, "b");

        Assert.Equal(new[] { "Null", "Net: 1.5", "1+b" }, handler.Lines.Select(l => l.Text));
        Assert.Same(context, handler.Lines[0].Context);
        Assert.Equal(LogLevel.Error, handler.Lines[2].Level);
    }
}
