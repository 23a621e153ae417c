/*
 * Tests Logger against a recording handler, without an engine or global log state. A call first
 * has to pass logEnabled and filterLogType; what passes arrives in the handler as a level, a
 * format, arguments and a context. Exceptions take a separate route, on which the logger also puts
 * any script trace found in Exception.Data on top of the exception's own StackTrace.
 */
using Lantern.Logging;
using Varnock.Core;
using Logger = Varnock.Core.Logger;

namespace Varnock.Tests.Core;

public class LoggerTests
{
    /// <summary>
    /// Stores the format and its arguments apart, without formatting them, so tests can see which
    /// format the logger chose.
    /// </summary>
    private sealed class Handler : ILogHandler
    {
        public List<(LogLevel Level, string Format, object?[] Args, object? Context)> Lines { get; } = new();

        public List<Exception> Exceptions { get; } = new();

        public void LogFormat(LogLevel level, object? context, string format, params object?[] args) => Lines.Add((level, format, args, context));

        public void LogException(Exception exception, object? context) => Exceptions.Add(exception);
    }

    /// <summary>
    /// The filter names the least severe level that passes, and a level equal to it passes. With
    /// Warning, Log is dropped while Assert, Error and Exception go through; with Exception, even
    /// Error is dropped.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, LogLevel.Log, false)]
    [InlineData(LogLevel.Warning, LogLevel.Warning, true)]
    [InlineData(LogLevel.Warning, LogLevel.Assert, true)]
    [InlineData(LogLevel.Warning, LogLevel.Error, true)]
    [InlineData(LogLevel.Warning, LogLevel.Exception, true)]
    [InlineData(LogLevel.Exception, LogLevel.Error, false)]
    [InlineData(LogLevel.Log, LogLevel.Log, true)]
    public void Level_filter(LogLevel filter, LogLevel level, bool allowed)
    {
        var logger = new Logger(new Handler()) { filterLogType = filter };

        Assert.Equal(allowed, logger.IsLogTypeAllowed(level));
    }

    [Fact]
    public void New_logger_lets_everything_through_and_a_disabled_one_nothing()
    {
        var logger = new Logger(new Handler());

        // Runs over the whole enum, so a level added later is covered as well.
        Assert.All(Enum.GetValues<LogLevel>(), l => Assert.True(logger.IsLogTypeAllowed(l)));
        logger.logEnabled = false;
        Assert.All(Enum.GetValues<LogLevel>(), l => Assert.False(logger.IsLogTypeAllowed(l)));
    }

    [Fact]
    public void Messages_reach_the_handler_with_the_plain_or_tag_format()
    {
        var handler = new Handler();
        var logger = new Logger(handler) { filterLogType = LogLevel.Warning };
        var context = new object();

        // Below the Warning filter, so it never reaches the handler; that is why five calls give
        // four lines.
        logger.Log("dropped");
        logger.LogWarning("Net", 2.5, context);
        logger.LogError("Io", null);
        logger.Log(LogLevel.Error, (object?)null);
        logger.LogFormat(LogLevel.Warning, "{0}-{1}", 1, 2);

        Assert.Equal(4, handler.Lines.Count);
        Assert.Equal((LogLevel.Warning, "{0}: {1}"), (handler.Lines[0].Level, handler.Lines[0].Format));
        // The logger turns the message into text before handing it over: 2.5 arrives as the string
        // "2.5", and a null message as "Null".
        Assert.Equal(new object?[] { "Net", "2.5" }, handler.Lines[0].Args);
        Assert.Same(context, handler.Lines[0].Context);
        Assert.Equal(new object?[] { "Io", "Null" }, handler.Lines[1].Args);
        Assert.Equal(("{0}", "Null"), (handler.Lines[2].Format, handler.Lines[2].Args[0]));
        // LogFormat passes the caller's format and both arguments through as they are, with no tag
        // or text conversion.
        Assert.Equal(("{0}-{1}", 2), (handler.Lines[3].Format, handler.Lines[3].Args.Length));
    }

    [Fact]
    public void Exception_without_script_trace_gets_no_script_header()
    {
        var handler = new Handler();
        var error = Thrown(new InvalidOperationException("plain"));

        new Logger(handler).LogException(error);

        Assert.Same(error, Assert.Single(handler.Exceptions));
        Assert.DoesNotContain("StackTrace==========", error.StackTrace);
        // The frame of the helper that threw must still be in the trace after logging.
        Assert.Contains(nameof(Thrown), error.StackTrace);
    }

    [Fact]
    public void Script_traces_go_above_the_normal_trace_innermost_first_and_only_once()
    {
        var handler = new Handler();
        var inner = Thrown(new ArgumentException("inner"));
        // The logger looks for script traces under this Data key, in the exception and in its
        // inner exceptions.
        inner.Data["StackTrace"] = "at Hot.Inner() in Inner.cs:3";
        var error = Thrown(new InvalidOperationException("outer", inner));
        error.Data["StackTrace"] = "at Hot.Outer() in Outer.cs:7";
        var logger = new Logger(handler);

        logger.LogException(error);
        // Logging the same exception again must not add a second header, yet the handler still
        // receives it both times.
        logger.LogException(error);

        var trace = error.StackTrace!;
        // The inner trace comes first, then a blank line, the outer trace and the header of the
        // normal trace.
        Assert.StartsWith("==========Interpreter StackTrace==========\n"
            + "at Hot.Inner() in Inner.cs:3\n\nat Hot.Outer() in Outer.cs:7"
            + "\n\n==========Normal StackTrace=========\n", trace);
        Assert.Contains(nameof(Thrown), trace);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(trace, "Interpreter StackTrace"));
        Assert.Equal(2, handler.Exceptions.Count);
    }

    [Fact]
    public void Disabled_logger_drops_exceptions()
    {
        var handler = new Handler();

        new Logger(handler) { logEnabled = false }.LogException(new InvalidOperationException());

        Assert.Empty(handler.Exceptions);
    }

    /// <summary>
    /// Throws and catches the exception because the runtime fills StackTrace only on a throw; an
    /// exception that was just constructed has a null trace. The method's own name therefore shows
    /// up in it.
    /// </summary>
    private static T Thrown<T>(T exception) where T : Exception
    {
        try
        {
            throw exception;
        }
        catch (T e)
        {
            return e;
        }
    }
}
