using Harbor;
using Lantern;
using Lantern.Hosting;
using Lantern.Logging;

namespace Varnock.Tests.Harbor;

/// <summary>
/// A fresh engine and bundle manager over temporary packaged and persistent folders, with the log
/// captured. Frames are stepped by hand; the manager's frame step runs after each frame.
/// </summary>
internal sealed class HarborWorld : IDisposable
{
    public const float FrameTime = 0.25f;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly TempDir _root = new();
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly HeadlessHost _host = new() { FrameTime = FrameTime };

    public HarborWorld(AssetLoadMode mode = AssetLoadMode.Build)
    {
        Engine.Reset();
        SynchronizationContext.SetSynchronizationContext(Engine.MainThread);
        Logs = LogCapture.Install();
        Packaged = Path.Combine(_root.Path, "packaged");
        Persistent = Path.Combine(_root.Path, "persistent");
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Persistent);
        AssetComponentConfig.AssetLoadMode = mode;
        AssetComponentConfig.LocalBundlePath = Packaged;
        AssetComponentConfig.HotfixPath = Persistent;
        AssetComponentConfig.DefaultBundlePackageName = "Main";
        // Start right after a sweep, so pool timings count from zero.
        AssetComponent.Step(5f);
        Logs.Clear();
    }

    public LogCapture Logs { get; }

    /// <summary>The host that steps the frames (without the manager's frame step).</summary>
    public HeadlessHost Host => _host;

    public string Packaged { get; }

    public string Persistent { get; }

    public PackageBuilder Package(string name = "Main", string? key = null) => new(Packaged, name, key);

    public PackageBuilder Download(string name = "Main", string? key = null) => new(Persistent, name, key);

    public BundleRuntimeInfo Info(string name = "Main") => AssetComponent.BundleNameToRuntimeInfo[name];

    public bool Init(string name = "Main", string? key = null) => Await(AssetComponent.Initialize(name, key));

    public T Await<T>(Task<T> task) => _host.Await(task, Timeout);

    public void Await(Task task) => _host.Await(task, Timeout);

    /// <summary>Steps frames until <paramref name="task"/> ends and returns the error it failed with, which must be a <typeparamref name="T"/>.</summary>
    public T Failure<T>(Task task) where T : Exception
    {
        _host.Await(task, Timeout);
        return Assert.IsType<T>(task.Exception?.InnerException);
    }

    /// <summary>Steps frames (each followed by the manager's frame step) for <paramref name="seconds"/> of frame time.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += FrameTime)
            Frame();
    }

    public void Frame()
    {
        _host.Step();
        AssetComponent.Update();
    }

    /// <summary>Steps frames without the manager's step until <paramref name="condition"/> holds.</summary>
    public void RunUntil(Func<bool> condition)
    {
        if (!_host.RunUntil(condition, maxFrames: 20_000, sleepMs: 1))
            throw new TimeoutException("Condition not reached");
    }

    public void Dispose()
    {
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Build;
        AssetComponent.UnInitializeAll();
        AssetComponent.DownLoadAction = null;
        AssetComponent.TimerAwaitQueue.Clear();
        AssetComponentConfig.AssetLoadMode = AssetLoadMode.Local;
        AssetComponentConfig.DefaultBundlePackageName = "";
        Engine.Reset();
        Log.Reset();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        _root.Dispose();
    }
}
