using System.Diagnostics;

namespace Lantern;

/// <summary>Frame time, set by the frame loop at the start of each frame.</summary>
public static class Time
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static float _timeScale = 1f;
    private static float _fixedDeltaTime = 0.02f;
    private static float _fixedAccumulator;
    private static float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (of the current physics step inside FixedUpdate).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up at the start of this frame.</summary>
    public static float TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since start-up at the start of this frame.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Wall-clock seconds since the engine started, read now.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Elapsed.TotalSeconds;

    /// <summary>Number of frames begun since start-up.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Scaled time of physics; advances by <see cref="FixedDeltaTime"/> per step.</summary>
    public static float FixedTime { get; private set; }

    /// <summary>True while physics steps run.</summary>
    public static bool InFixedStep { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses scaled time, delays and physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of game time per physics step (default 0.02).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (value <= 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fixed step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest scaled frame time that physics catches up on (default 1/3 s); zero or positive.</summary>
    public static float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            // A negative or NaN cap would leave the step accumulator behind for good: physics would never step again.
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Maximum frame time for physics must be zero or positive.");
            _maximumDeltaTime = value;
        }
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        TimeSinceStart += DeltaTime;
    }

    /// <summary>
    /// Number of physics steps due this frame. Scaled time beyond <see cref="MaximumDeltaTime"/> in one
    /// frame is dropped rather than caught up, so a long stall cannot snowball.
    /// </summary>
    internal static int TakeFixedSteps()
    {
        _fixedAccumulator += MathF.Min(DeltaTime, _maximumDeltaTime);
        var steps = 0;
        while (_fixedAccumulator + 1e-6f >= _fixedDeltaTime)
        {
            _fixedAccumulator -= _fixedDeltaTime;
            FixedTime += _fixedDeltaTime;
            steps++;
        }
        return steps;
    }

    internal static void EnterFixedStep(bool inside, float frameDelta)
    {
        InFixedStep = inside;
        DeltaTime = inside ? _fixedDeltaTime : frameDelta;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        _maximumDeltaTime = 1f / 3f;
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = FixedTime = _fixedAccumulator = 0;
        FrameCount = 0;
        InFixedStep = false;
        Clock.Restart();
    }
}
