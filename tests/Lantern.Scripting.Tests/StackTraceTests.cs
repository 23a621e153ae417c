/*
 * Checks the stack trace a script domain gives for its own code and its test of whether the caller
 * is hot code. Both depend on the live call stack, so the tests pass a lambda into the fixture's
 * Tracer methods and query the domain from inside it, while the hot frames are still active.
 */
namespace Lantern.Scripting.Tests;

public sealed class StackTraceTests
{
    [Fact]
    public void The_trace_lists_only_hot_frames_innermost_first_with_file_and_line()
    {
        using var domain = HotFixtureFiles.Load(symbols: true);

        // Nested reaches the lambda through Capture, so two hot frames are active when the trace
        // is read.
        var trace = (string)domain.Invoke("HotFixture.Tracer", "Nested", null, new Func<object?>(() => domain.GetStackTrace()))!;

        var lines = trace.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("at HotFixture.Tracer.Capture(Func`1 read) in ", lines[0]);
        Assert.Matches(@"Tracer\.cs:line \d+$", lines[0]);
        Assert.StartsWith("at HotFixture.Tracer.Nested(Func`1 read) in ", lines[1]);
        Assert.DoesNotContain(nameof(StackTraceTests), trace);
    }

    [Fact]
    public void Without_symbols_the_frames_have_no_file()
    {
        using var domain = HotFixtureFiles.Load(symbols: false);

        var trace = (string)domain.Invoke("HotFixture.Tracer", "Capture", null, new Func<object?>(() => domain.GetStackTrace()))!;

        Assert.Equal("at HotFixture.Tracer.Capture(Func`1 read)", trace);
    }

    [Fact]
    public void Outside_hot_code_the_trace_is_empty()
    {
        using var domain = HotFixtureFiles.Load();

        Assert.Equal("", domain.GetStackTrace());
    }

    [Fact]
    public void The_caller_is_hot_when_the_nearest_frame_outside_the_pass_through_code_is_hot()
    {
        using var domain = HotFixtureFiles.Load();
        var tests = typeof(StackTraceTests).Assembly;

        // With the test assembly passed through, the lambda's own frame is skipped and the nearest
        // one left is Capture, which is hot.
        var throughHot = domain.Invoke("HotFixture.Tracer", "Capture", null, new Func<object?>(() => domain.IsCalledFromHotCode(tests)));
        // Nothing is skipped here, so the lambda itself is the nearest frame, and it is not hot.
        var directFromTests = domain.Invoke("HotFixture.Tracer", "Capture", null, new Func<object?>(() => domain.IsCalledFromHotCode()));

        Assert.Equal(true, throughHot);
        Assert.Equal(false, directFromTests);
        Assert.False(domain.IsCalledFromHotCode(tests));
    }
}
