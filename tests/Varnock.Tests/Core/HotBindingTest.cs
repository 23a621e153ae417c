/*
 * Gives derived tests a fresh engine in which the HotBinding assembly runs as the script domain.
 * The constructor redirects the engine's handlers and log to one recorder, loads the assembly with
 * its symbols, makes the domain the running one and only then starts the life-cycle manager. A
 * test steps the host and reads what happened from the recorded lines and the hot code's own call
 * list. Engine, log and running domain are static, so Dispose must put them back.
 */
using System.Globalization;
using Lantern;
using Lantern.Hosting;
using Lantern.Logging;
using Lantern.Scripting;
using Varnock.Core;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Core;

/// <summary>
/// Base of tests that run the hot binding fixture: a clean engine, the fixture loaded as the running
/// domain, the life-cycle manager, and the log recorded.
/// </summary>
public abstract class HotBindingTest : IDisposable, ILogHandler
{
    /// <summary>
    /// Declared above AssemblyBytes because static initialisers run in textual order; below it,
    /// Folder would still be null when the path is combined.
    /// </summary>
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "hot");

    protected static readonly byte[] AssemblyBytes = File.ReadAllBytes(Path.Combine(Folder, "HotBinding.dll"));

    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the handlers that were in
    /// force before the test's own replace them.
    /// </summary>
    private readonly Action<string, EngineObject?> _errorHandler = Engine.ErrorHandler;
    private readonly Action<Exception, EngineObject?> _exceptionHandler = Engine.ExceptionHandler;

    protected HotBindingTest()
    {
        Engine.Reset();
        Engine.ExceptionHandler = (e, _) => Record(LogLevel.Exception, e.GetType().Name + ": " + e.Message);
        Engine.ErrorHandler = (message, _) => Record(LogLevel.Error, message);
        Log.Logger = new EngineLogger(this);
        Domain = new ScriptDomain();
        Domain.LoadAssembly(new MemoryStream(AssemblyBytes), new MemoryStream(File.ReadAllBytes(Path.Combine(Folder, "HotBinding.pdb"))));
        HotDomainSource.Running = Domain;
        LifeCycleMgr.Initialize();
        Host = new HeadlessHost { FrameTime = 0.02f };
    }

    protected ScriptDomain Domain { get; }

    protected HeadlessHost Host { get; }

    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Framework error lines without their prefix.</summary>
    protected List<string> Errors
    {
        get
        {
            // ToList runs the query inside the lock, so the caller gets a copy that later log
            // lines cannot disturb.
            lock (Lines)
                return Lines.Where(l => l.Level == LogLevel.Error && l.Text.StartsWith(Varnock.Core.Log.ErrorPrefix, StringComparison.Ordinal))
                    .Select(l => l.Text[Varnock.Core.Log.ErrorPrefix.Length..]).ToList();
        }
    }

    /// <summary>What the hot code ran, in order.</summary>
    protected List<string> Calls => (List<string>)MemberAccess.GetValue(HotType("HotUpdateScripts.Calls"), null, "Log")!;

    protected Type HotType(string name) => Domain.GetTypeHandle(name).ReflectionType;

    protected object? Member(object target, string name) => MemberAccess.GetValue(target, name);

    public virtual void Dispose()
    {
        // The engine is reset while the domain still exists, and the domain is disposed only once
        // it is no longer named as the running one.
        Engine.Reset();
        HotDomainSource.Running = null;
        Domain.Dispose();
        Log.Reset();
        // Later tests must see the engine's default reporting again.
        Engine.ErrorHandler = _errorHandler;
        Engine.ExceptionHandler = _exceptionHandler;
        GC.SuppressFinalize(this);
    }

    void ILogHandler.LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Record(level, string.Format(CultureInfo.InvariantCulture, format, args));

    void ILogHandler.LogException(Exception exception, object? context) =>
        Record(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message);

    private void Record(LogLevel level, string text)
    {
        lock (Lines)
            Lines.Add((level, text));
    }
}
