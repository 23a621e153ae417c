using System.Globalization;
using Lantern;
using Lantern.Hosting;
using Lantern.Logging;
using Lantern.Scripting;
using Varnock.Core;
using Varnock.Helper;
using Log = Lantern.Logging.Log;

namespace Varnock.Tests.Startup;

/// <summary>
/// Base of the start-up tests: a clean engine with the log recorded; <see cref="LoadFixture"/> makes the
/// hot start-up fixture the running domain with all registrations.
/// </summary>
public abstract class StartupTest : IDisposable, ILogHandler
{
    protected static readonly string HotFolder = Path.Combine(AppContext.BaseDirectory, "hot");
    protected static readonly byte[] FixtureBytes = File.ReadAllBytes(Path.Combine(HotFolder, "HotStart.dll"));
    protected static readonly byte[] FixtureSymbols = File.ReadAllBytes(Path.Combine(HotFolder, "HotStart.pdb"));

    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly Action<string, EngineObject?> _errorHandler = Engine.ErrorHandler;
    private readonly Action<Exception, EngineObject?> _exceptionHandler = Engine.ExceptionHandler;
    private readonly List<ScriptDomain> _domains = new();

    protected StartupTest()
    {
        Engine.Reset();
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        Engine.ExceptionHandler = (e, _) => Record(LogLevel.Exception, e.GetType().Name + ": " + e.Message);
        Engine.ErrorHandler = (message, _) => Record(LogLevel.Error, message);
        Log.Logger = new EngineLogger(this);
        Host = new HeadlessHost { FrameTime = 0.02f };
    }

    protected HeadlessHost Host { get; }

    protected ScriptDomain Domain => _domains[^1];

    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>Framework error lines without their prefix.</summary>
    protected List<string> Errors => Prefixed(LogLevel.Error, Varnock.Core.Log.ErrorPrefix);

    /// <summary>Framework warning lines without their prefix.</summary>
    protected List<string> Warnings => Prefixed(LogLevel.Warning, Varnock.Core.Log.WarningPrefix);

    /// <summary>What the fixture's hot code ran, in order.</summary>
    protected List<string> HotLog => (List<string>)MemberAccess.GetValue(HotType("HotStart.Record"), null, "Log")!;

    /// <summary>A new domain with the fixture, made the running one, with all registrations and the life-cycle manager.</summary>
    protected ScriptDomain LoadFixture()
    {
        var domain = new ScriptDomain();
        _domains.Add(domain);
        domain.LoadAssembly(new MemoryStream(FixtureBytes), new MemoryStream(FixtureSymbols));
        HotDomainSource.Running = domain;
        LoadInterpreter.InitializeInterpreter(domain);
        LifeCycleMgr.Initialize();
        return domain;
    }

    /// <summary>Records the engine log here again (after something else installed its own handler).</summary>
    protected void RecordLog() => Log.Logger = new EngineLogger(this);

    protected Type HotType(string name) => Domain.GetTypeHandle(name).ReflectionType;

    /// <summary>Runs a method of the fixture's hot "HotStart.Scripted" (the call comes from hot code).</summary>
    protected object? Hot(string method, params object?[] args) => Domain.Invoke("HotStart.Scripted", method, null, args);

    protected object? Member(object target, string name) => MemberAccess.GetValue(target, name);

    public virtual void Dispose()
    {
        Engine.Reset();
        if (InitVarnock.Appdomain is { } running && !_domains.Contains(running))
            _domains.Add(running);
        HotDomainSource.Running = null;
        InitVarnock.Instance = null;
        InitVarnock.Success = false;
        foreach (var domain in _domains)
            domain.Dispose();
        Log.Reset();
        Engine.ErrorHandler = _errorHandler;
        Engine.ExceptionHandler = _exceptionHandler;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        GC.SuppressFinalize(this);
    }

    void ILogHandler.LogFormat(LogLevel level, object? context, string format, params object?[] args) =>
        Record(level, args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args));

    void ILogHandler.LogException(Exception exception, object? context) =>
        Record(LogLevel.Exception, exception.GetType().Name + ": " + exception.Message);

    private List<string> Prefixed(LogLevel level, string prefix)
    {
        lock (Lines)
            return Lines.Where(l => l.Level == level && l.Text.StartsWith(prefix, StringComparison.Ordinal))
                .Select(l => l.Text[prefix.Length..]).ToList();
    }

    private void Record(LogLevel level, string text)
    {
        lock (Lines)
            Lines.Add((level, text));
    }
}
