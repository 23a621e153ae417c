using System.Globalization;
using Lantern;
using Lantern.Hosting;
using Lantern.Logging;

namespace Varnock.Tests.Core;

/// <summary>Base of tests that drive the engine: a clean engine and a recorded log for each test.</summary>
public abstract class CoreTest : IDisposable, ILogHandler
{
    private readonly Action<string, EngineObject?> _errorHandler = Engine.ErrorHandler;
    private readonly Action<Exception, EngineObject?> _exceptionHandler = Engine.ExceptionHandler;

    protected CoreTest()
    {
        Engine.Reset();
        Engine.ExceptionHandler = (e, _) => Lines.Add((LogLevel.Exception, e.GetType().Name + ": " + e.Message));
        Engine.ErrorHandler = (message, _) => Lines.Add((LogLevel.Error, message));
        Log.Logger = new EngineLogger(this);
        Host = new HeadlessHost { FrameTime = 0.02f };
    }

    protected HeadlessHost Host { get; }

    /// <summary>Every line and exception written to the engine log during the test.</summary>
    protected List<(LogLevel Level, string Text)> Lines { get; } = new();

    protected List<Exception> Exceptions { get; } = new();

    public virtual void Dispose()
    {
        Engine.Reset();
        Log.Reset();
        // Later tests must see the engine's default reporting again.
        Engine.ErrorHandler = _errorHandler;
        Engine.ExceptionHandler = _exceptionHandler;
        GC.SuppressFinalize(this);
    }

    void ILogHandler.LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        lock (Lines)
            Lines.Add((level, string.Format(CultureInfo.InvariantCulture, format, args)));
    }

    void ILogHandler.LogException(Exception exception, object? context)
    {
        lock (Lines)
        {
            Exceptions.Add(exception);
            Lines.Add((LogLevel.Exception, exception.GetType().Name + ": " + exception.Message));
        }
    }
}
