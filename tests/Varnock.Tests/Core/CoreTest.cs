using System.Globalization;
using Lantern;
using Lantern.Hosting;
using Lantern.Logging;

namespace Varnock.Tests.Core;

/// <summary>Base of tests that drive the engine: a clean engine and a recorded log for each test.</summary>
public abstract class CoreTest : IDisposable, ILogHandler
{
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
