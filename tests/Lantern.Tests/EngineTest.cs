using Lantern.Hosting;

namespace Lantern.Tests;

/// <summary>Base of tests that drive the engine: a clean engine before and after each test.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly Action<string, EngineObject?> _errorHandler = Engine.ErrorHandler;
    private readonly Action<Exception, EngineObject?> _exceptionHandler = Engine.ExceptionHandler;

    protected EngineTest()
    {
        Engine.Reset();
        Errors = new List<string>();
        Engine.ErrorHandler = (message, _) => Errors.Add(message);
        Engine.ExceptionHandler = (e, _) => Errors.Add(e.GetType().Name + ": " + e.Message);
        Host = new HeadlessHost { FrameTime = 0.02f };
    }

    protected HeadlessHost Host { get; }

    /// <summary>Engine errors and exceptions reported during the test.</summary>
    protected List<string> Errors { get; }

    public virtual void Dispose()
    {
        Engine.Reset();
        Engine.ErrorHandler = _errorHandler;
        Engine.ExceptionHandler = _exceptionHandler;
        GC.SuppressFinalize(this);
    }
}
