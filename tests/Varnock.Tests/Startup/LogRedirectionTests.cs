/*
 * Checks which log lines get the interpreter's stack trace appended: those written by hot code do,
 * once, and those written by native code do not, even when hot code called it. Hot enters the hot
 * code by name, the recorded Lines hold the finished text, and Blocks counts the traces in it by
 * their Separator. The theory goes through the ways into hot code, including those where native
 * code calls back later, in a frame or an event.
 */
using Lantern;
using Lantern.Events;
using Lantern.Logging;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Startup;

public sealed class LogRedirectionTests : RedirectionTest
{
    /// <summary>
    /// Has to match the appended text exactly, line breaks included, because Blocks and the checks
    /// for unchanged lines search for it.
    /// </summary>
    private const string Separator = "\n\n==========Interpreter StackTrace==========\n";

    [Fact]
    public void Framework_and_engine_lines_written_by_hot_code_carry_the_hot_stack_trace()
    {
        Hot("Print", "from hot");
        Hot("EngineWarning", "careful");

        var print = Lines.Single(l => l.Text.Contains("from hot")).Text;
        // Only the framework's Print puts its prefix in front; the engine warning below starts
        // with the bare message. In both, the first frame after the separator must be the hot
        // method that logged.
        Assert.StartsWith(Varnock.Core.Log.PrintPrefix + "from hot" + Separator + "at HotStart.Scripted.Print(String message) in ", print);
        Assert.Matches(@"Scripted\.cs:line \d+$", print);
        var warning = Lines.Single(l => l.Level == LogLevel.Warning).Text;
        Assert.StartsWith("careful" + Separator + "at HotStart.Scripted.EngineWarning(String message)", warning);
    }

    [Fact]
    public void Lines_written_by_native_code_are_unchanged()
    {
        Varnock.Core.Log.PrintError("native");
        Log.Info("engine");

        Assert.Equal(["native",], Errors);
        Assert.Contains((LogLevel.Log, "engine"), Lines);
        Assert.DoesNotContain(Lines, l => l.Text.Contains(Separator));
    }

    /// <summary>
    /// A native component with nothing in it, there to own the routine that hot code starts.
    /// </summary>
    private sealed class Owner : ScriptComponent
    {
    }

    /// <summary>
    /// A text with n separators splits into n + 1 pieces, so an unmarked line gives 0.
    /// </summary>
    private static int Blocks(string text) => text.Split(Separator).Length - 1;

    /// <summary>
    /// A line that got its trace both in the framework's log and in the engine's would give 2 here.
    /// </summary>
    [Fact]
    public void A_framework_line_from_hot_code_carries_one_stack_trace_block()
    {
        Hot("Print", "once");

        Assert.Equal(1, Blocks(Lines.Single(l => l.Text.Contains("once")).Text));
    }

    /// <summary>
    /// Each name is also a case label in the switch and the message to be logged. A row without its
    /// own case logs nothing, and the search for its line then throws.
    /// </summary>
    public static TheoryData<string> HotEntries => new() { "hot method", "life-cycle item", "listener", "routine", "await continuation" };

    [Theory]
    [MemberData(nameof(HotEntries))]
    public void A_line_from_hot_code_carries_the_hot_trace_however_the_hot_code_was_entered(string entry)
    {
        switch (entry)
        {
            case "hot method":
                Hot("EngineWarning", entry);
                break;
            case "life-cycle item":
                var talker = Domain.CreateInstance("HotStart.Talker");
                Set(talker, "word", entry);
                LifeCycleMgr.Instance!.AddUpdateItem(talker, talker.GetType().GetMethod("Speak"));
                break;
            case "listener":
                var onEvent = new EngineEvent();
                Hot("ListenAndWarn", onEvent, entry);
                onEvent.Invoke();
                break;
            case "routine":
                Hot("WarnInRoutine", new SceneObject("owner").AddComponent<Owner>(), entry);
                break;
            case "await continuation":
                Hot("WarnAfterYield", entry);
                break;
        }
        // The life-cycle item, the routine and the continuation after the yield need frames to
        // run; the other two have logged by now.
        Host.Step(3);

        // First and not Single, as an update item may warn again in each of the three frames.
        var line = Lines.First(l => l.Level == LogLevel.Warning && l.Text.StartsWith(entry)).Text;
        Assert.Equal(1, Blocks(line));
        Assert.Contains("at HotStart.", line);
        // The flag must be down again after whichever way in was used; if it stayed up, later
        // native lines would be taken for hot ones.
        Assert.False(ScriptHooks.InHotCode);
    }

    /// <summary>
    /// Three lines in a row: native code called from hot code, hot code, then native code again.
    /// The mark of being in hot code must be lifted during the callback and be gone after the last
    /// return. Native lines are found by their exact text, the hot one by its start, as its trace
    /// follows.
    /// </summary>
    [Fact]
    public void A_native_line_has_no_hot_trace_even_when_hot_code_called_the_native_code()
    {
        Hot("CallBack", (Action)(() => Log.Warning("native callback")));
        Hot("EngineWarning", "hot");
        Log.Warning("native after");

        Assert.DoesNotContain(Separator, Lines.Single(l => l.Text == "native callback").Text);
        Assert.Contains(Separator, Lines.Single(l => l.Text.StartsWith("hot")).Text);
        Assert.DoesNotContain(Separator, Lines.Single(l => l.Text == "native after").Text);
    }
}
