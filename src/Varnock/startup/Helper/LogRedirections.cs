using Lantern.Logging;
using Lantern.Scripting;
using static Varnock.Helper.RedirectionLookup;
using FrameworkLog = Varnock.Core.Log;

namespace Varnock.Helper;

/// <summary>Log lines written by hot code carry the hot stack trace below the message.</summary>
internal static class LogRedirections
{
    /// <summary>The line between a hot log message and its hot stack trace.</summary>
    public const string Separator = "\n\n==========Interpreter StackTrace==========\n";

    public static void Register(ScriptDomain domain)
    {
        foreach (var name in new[] { nameof(Log.Info), nameof(Log.Warning), nameof(Log.Error) })
            RedirectionLookup.Register(domain, Method(typeof(Log), name, typeof(object), typeof(object)), WithStackTrace);
        foreach (var name in new[] { nameof(FrameworkLog.Print), nameof(FrameworkLog.PrintWarning), nameof(FrameworkLog.PrintError) })
            RedirectionLookup.Register(domain, Method(typeof(FrameworkLog), name, typeof(object)), WithStackTrace);
    }

    private static object? WithStackTrace(RedirectedCall call) =>
        EngineLogger.MessageText(call.Arguments[0]) + Separator + call.Domain.GetStackTrace();
}
