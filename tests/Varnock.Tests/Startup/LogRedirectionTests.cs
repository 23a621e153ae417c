using Lantern.Logging;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Startup;

public sealed class LogRedirectionTests : RedirectionTest
{
    private const string Separator = "\n\n==========Interpreter StackTrace==========\n";

    [Fact]
    public void Framework_and_engine_lines_written_by_hot_code_carry_the_hot_stack_trace()
    {
        Hot("Print", "from hot");
        Hot("EngineWarning", "careful");

        var print = Lines.Single(l => l.Text.Contains("from hot")).Text;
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

        Assert.Equal(["native", ], Errors);
        Assert.Contains((LogLevel.Log, "engine"), Lines);
        Assert.DoesNotContain(Lines, l => l.Text.Contains(Separator));
    }
}
