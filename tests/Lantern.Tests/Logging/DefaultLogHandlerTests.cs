/*
 * Checks what DefaultLogHandler writes to a console writer and to a log file, and how it carries
 * on when a format string or the file is bad. Tests pass a StringWriter or TextWriter.Null as
 * console, a flag for colours, and a file path or null for no file. Those that read the file first
 * dispose the handler.
 */
using Lantern.Logging;

namespace Lantern.Tests.Logging;

public sealed class DefaultLogHandlerTests : IDisposable
{
    /// <summary>
    /// Only a name at this point. Some tests leave it to the handler to create the folder, and
    /// others never use it, so Dispose checks that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lantern-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    [Theory]
    [InlineData(false, "[Varnock Warnning] x")]
    [InlineData(true, "\u001b[38;2;255;166;115m[Varnock Warnning]\u001b[39m x")]
    public void Console_gets_colours_on_a_terminal_and_plain_text_otherwise(bool ansi, string expected)
    {
        var console = new StringWriter();
        using var handler = new DefaultLogHandler(console, ansi, null);

        handler.LogFormat(LogLevel.Warning, null, "{0}", "<color=#ffa673>[Varnock Warnning]</color> x");

        Assert.Equal(expected + Environment.NewLine, console.ToString());
    }

    [Fact]
    public void File_gets_stamped_plain_lines_with_level_context_and_exception()
    {
        var path = Path.Combine(_folder, "sub", "game.log");
        var console = new StringWriter();
        // Colours are on for the console here, yet the file must stay free of them. The block ends
        // before the file is read, so the handler has let go of it.
        using (var handler = new DefaultLogHandler(console, true, path))
        {
            handler.LogFormat(LogLevel.Error, "ctx", "<color=red>{0}</color> {1}", "bad", 2);
            handler.LogException(new InvalidOperationException("boom"), null);
        }

        var text = File.ReadAllText(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Error\] bad 2 \(context: ctx\)\r?\n", text);
        Assert.Contains("[Exception] System.InvalidOperationException: boom", text);
        Assert.DoesNotContain("\u001b", text);
    }

    [Fact]
    public void Bad_format_is_written_with_a_note_instead_of_throwing()
    {
        var console = new StringWriter();
        using var handler = new DefaultLogHandler(console, false, null);

        // Index 3 has no argument, so formatting fails; the raw format string is written with a
        // note so the message is not lost.
        handler.LogFormat(LogLevel.Log, null, "{0} {3}", "a");

        Assert.StartsWith("{0} {3} (could not format with 1 argument(s):", console.ToString());
    }

    [Fact]
    public void Unwritable_log_file_is_reported_once_and_console_goes_on()
    {
        Directory.CreateDirectory(_folder);
        var console = new StringWriter();
        // The path names an existing folder, which cannot be opened as a file.
        using var handler = new DefaultLogHandler(console, false, _folder);

        handler.LogFormat(LogLevel.Log, null, "one");
        handler.LogFormat(LogLevel.Log, null, "two");

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Two messages and one report. The report follows "one", so the console line is written
        // before the file is tried, and the second message brings no further report.
        Assert.Equal(3, lines.Length);
        Assert.Equal("one", lines[0]);
        Assert.StartsWith($"Log file \"{_folder}\" could not be written", lines[1]);
        Assert.Equal("two", lines[2]);
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole()
    {
        var path = Path.Combine(_folder, "threads.log");
        using (var handler = new DefaultLogHandler(TextWriter.Null, false, path))
        {
            // Eight threads with 200 lines each give 1600 lines. Thread numbers stay within 0 to
            // 7, so the pattern below allows a single digit.
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++)
                    handler.LogFormat(LogLevel.Log, null, "thread {0} line {1} end", t, i);
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"\[Log\] thread \d line \d+ end$", l));
    }

    [Fact]
    public void Large_log_file_is_moved_aside_when_opened()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "big.log");
        // One byte over the limit, the smallest size that must be moved aside.
        File.WriteAllBytes(path, new byte[DefaultLogHandler.RollOverBytes + 1]);
        using (var handler = new DefaultLogHandler(TextWriter.Null, false, path))
            handler.LogFormat(LogLevel.Log, null, "fresh");

        // The new file holds only the fresh line, while the old content is found at full length
        // under the ".prev" name.
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(DefaultLogHandler.RollOverBytes + 1, new FileInfo(Path.Combine(_folder, "big.prev.log")).Length);
    }
}
