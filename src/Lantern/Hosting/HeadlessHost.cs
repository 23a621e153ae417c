using System.Diagnostics;

namespace Lantern.Hosting;

/// <summary>
/// Runs the frame loop without a window: stepped with a given frame time (tests, tools) or in real
/// time at a target frame rate.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Frame time used by <see cref="Step(int)"/>; 1/60 s by default.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(FrameTime);
    }

    /// <summary>Runs frames of <paramref name="delta"/> seconds until <paramref name="seconds"/> of unscaled time passed.</summary>
    public void Advance(float seconds, float delta)
    {
        if (delta <= 0)
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "Frame time must be positive.");
        var frames = (int)MathF.Round(seconds / delta);
        for (var i = 0; i < frames; i++)
            Engine.Step(delta);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds; false when it still does not after
    /// <paramref name="maxFrames"/> frames. Between frames the thread sleeps <paramref name="sleepMs"/>
    /// so work on other threads (I/O, timers) can progress.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, int sleepMs = 0)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Engine.Step(FrameTime);
            if (sleepMs > 0)
                Thread.Sleep(sleepMs);
        }
        return condition();
    }

    /// <summary>Steps frames until <paramref name="task"/> completes and returns it; throws <see cref="TimeoutException"/> after <paramref name="timeout"/> of wall time.</summary>
    public Task Await(Task task, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"Task did not complete within {timeout.TotalSeconds:0.#} s ({Time.FrameCount} frames).");
            Engine.Step(FrameTime);
            if (!task.IsCompleted)
                Thread.Sleep(1);
        }
        return task;
    }

    /// <summary>Steps frames until <paramref name="task"/> completes and returns its result.</summary>
    public T Await<T>(Task<T> task, TimeSpan timeout)
    {
        Await((Task)task, timeout);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs in real time at <paramref name="framesPerSecond"/> until cancelled.</summary>
    public void RunRealtime(int framesPerSecond, CancellationToken cancel)
    {
        if (framesPerSecond <= 0)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "Frame rate must be positive.");
        Engine.MainThread.BindToCurrentThread();
        var frame = TimeSpan.FromSeconds(1.0 / framesPerSecond);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!cancel.IsCancellationRequested)
        {
            var now = clock.Elapsed;
            Engine.Step((float)(now - last).TotalSeconds);
            last = now;
            var wait = frame - (clock.Elapsed - now);
            if (wait > TimeSpan.Zero)
                cancel.WaitHandle.WaitOne(wait);
        }
    }
}
