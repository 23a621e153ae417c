/*
 * Sends a string, a number and null through the three print methods and compares level and full
 * text with Lines, so prefixes and colour tags are pinned character for character and null prints
 * as nothing.
 */
using Lantern.Logging;
using Varnock.Core;
using VarnockLog = Varnock.Core.Log;

namespace Varnock.Tests.Core;

public class LogTests : CoreTest
{
    [Fact]
    public void Prints_carry_the_framework_prefixes_and_null_gives_only_the_prefix()
    {
        VarnockLog.Print("hello");
        VarnockLog.PrintWarning(3);
        VarnockLog.PrintError(null);

        Assert.Equal(new[]
        {
            (LogLevel.Log, "[Varnock] hello"),
            (LogLevel.Warning, "<color=#ffa673>[Varnock Warnning]</color> 3"),
            (LogLevel.Error, "<color=#db4259>[Varnock Error]</color> "),
        }, Lines);
    }
}
