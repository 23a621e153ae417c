using Lantern.Logging;
using Lantern.Routines;
using Lantern.Scenes;
using Lantern.Threading;

namespace Lantern;

/// <summary>
/// The frame loop and the engine's process-wide state. One main thread steps frames; each frame:
/// <list type="number">
/// <item>time (delta, unscaled delta, time scale, frame count); requested scene loads and unloads carried out;</item>
/// <item>input poll, then UI pointer/navigation events;</item>
/// <item>zero or more physics steps at the fixed step: FixedUpdate, simulation, contact notifications;</item>
/// <item>Start of components not started yet, then Update;</item>
/// <item>routines and invokes resumed; work posted to the main-thread context drained;</item>
/// <item>animators, particles and tweens advanced;</item>
/// <item>LateUpdate;</item>
/// <item>render (desktop host only);</item>
/// <item>end-of-frame routines; deferred destroys carried out.</item>
/// </list>
/// A system added during a frame (a tween system made by the first tween) takes part from the next phase on.
/// </summary>
public static class Engine
{
    private static readonly List<EngineSystem> Systems = new();
    private static readonly List<(EngineObject Target, float Time)> PendingDestroys = new();
    private static readonly List<EngineObject> DueDestroys = new();
    // The systems as the phases see them; rebuilt after a change, so frames do not copy the list.
    private static EngineSystem[]? _systemsSnapshot;
    private static bool _inFrame;

    private enum Phase
    {
        PollInput,
        ProcessEvents,
        PhysicsStep,
        Animate,
        Render,
        Reset,
    }

    /// <summary>The main thread's synchronisation context; continuations posted to it run in phase 5.</summary>
    public static MainThreadContext MainThread { get; private set; } = new();

    /// <summary>Receives exceptions thrown by notifications, routines and posted work; goes to the engine log by default.</summary>
    public static Action<Exception, EngineObject?> ExceptionHandler { get; set; } = DefaultExceptionHandler;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool InFrame => _inFrame;

    internal static BehaviourRegistry Behaviours { get; } = new();

    private static EngineSystem[] CurrentSystems => _systemsSnapshot ??= Systems.ToArray();

    internal static RoutineScheduler Routines { get; } = new();

    internal static InvokeScheduler Invokes { get; } = new();

    /// <summary>Adds a subsystem; adding one twice has no effect.</summary>
    public static void AddSystem(EngineSystem system)
    {
        if (Systems.Contains(system))
            return;
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systemsSnapshot = null;
    }

    public static void RemoveSystem(EngineSystem system)
    {
        if (Systems.Remove(system))
            _systemsSnapshot = null;
    }

    /// <summary>The first registered system of type <typeparamref name="T"/>, or null.</summary>
    public static T? GetSystem<T>() where T : EngineSystem => Systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds, in the order documented on this class.</summary>
    public static void Step(float unscaledDelta)
    {
        if (_inFrame)
            throw new InvalidOperationException("Engine.Step was called from inside a frame.");
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "Frame time must be zero or positive.");
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _inFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            SceneManager.RunQueuedLoads();
            RunPhase(CurrentSystems, Phase.PollInput);
            RunPhase(CurrentSystems, Phase.ProcessEvents);

            var steps = Time.TakeFixedSteps();
            var frameDelta = Time.DeltaTime;
            for (var i = 0; i < steps; i++)
            {
                Time.EnterFixedStep(true, frameDelta);
                Behaviours.RunFixedUpdate();
                RunPhase(CurrentSystems, Phase.PhysicsStep);
            }
            Time.EnterFixedStep(false, frameDelta);

            Behaviours.RunStarts();
            Behaviours.RunUpdate();

            Routines.RunFrame();
            Invokes.Run();
            MainThread.Drain(e => ReportException(e, null));

            RunPhase(CurrentSystems, Phase.Animate);

            Behaviours.RunLateUpdate();

            RunPhase(CurrentSystems, Phase.Render);

            Routines.RunEndOfFrame();
            RunPendingDestroys();
        }
        finally
        {
            _inFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>
    /// Destroys every object and scene, stops routines and invokes, clears pending work and resets
    /// time; systems are told through <see cref="EngineSystem.OnEngineReset"/>. Used between tests and by a full restart.
    /// </summary>
    public static void Reset()
    {
        SceneManager.DestroyAll();
        Behaviours.Clear();
        Routines.Clear();
        Invokes.Clear();
        PendingDestroys.Clear();
        MainThread.Retire();
        MainThread = new MainThreadContext();
        Time.Reset();
        RunPhase(Systems.ToArray(), Phase.Reset);
    }

    /// <summary>Receives engine error messages (bad calls, missing receivers); goes to the engine log by default.</summary>
    public static Action<string, EngineObject?> ErrorHandler { get; set; } = DefaultErrorHandler;

    /// <summary>Hands an error message to <see cref="ErrorHandler"/>; never throws.</summary>
    public static void ReportError(string message, EngineObject? context)
    {
        try
        {
            ErrorHandler(message, context);
        }
        catch (Exception handlerFailure)
        {
            Console.Error.WriteLine($"Error handler failed: {handlerFailure}\nOriginal: {message}");
        }
    }

    /// <summary>Hands an exception to <see cref="ExceptionHandler"/>; never throws.</summary>
    public static void ReportException(Exception exception, EngineObject? context)
    {
        try
        {
            ExceptionHandler(exception, context);
        }
        catch (Exception handlerFailure)
        {
            Console.Error.WriteLine($"Exception handler failed: {handlerFailure}\nOriginal: {exception}");
        }
    }

    /// <summary>Schedules a destroy at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    internal static void ScheduleDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
            return;
        PendingDestroys.Add((target, Time.TimeSinceStart + MathF.Max(0, delay)));
    }

    /// <summary>Destroys now: scene objects with their subtree, components, or assets.</summary>
    internal static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                ObjectLifeCycle.Destroy(obj);
                break;
            case Component c when c.Owner is not null:
                ObjectLifeCycle.DestroyComponent(c.Owner, c);
                break;
            default:
                target.MarkDestroyed();
                break;
        }
    }

    private static void RunPendingDestroys()
    {
        if (PendingDestroys.Count == 0)
            return;
        // Destroys due now are taken out first: an OnDestroy may schedule more, which wait for the next frame.
        var now = Time.TimeSinceStart;
        var kept = 0;
        for (var i = 0; i < PendingDestroys.Count; i++)
        {
            var pending = PendingDestroys[i];
            if (pending.Time > now + 1e-6f)
                PendingDestroys[kept++] = pending;
            else
                DueDestroys.Add(pending.Target);
        }
        PendingDestroys.RemoveRange(kept, PendingDestroys.Count - kept);
        foreach (var target in DueDestroys)
        {
            try
            {
                DestroyNow(target);
            }
            catch (Exception e)
            {
                ReportException(e, target);
            }
        }
        DueDestroys.Clear();
    }

    // Each system's call is guarded so that one failing system does not stop the others or the frame.
    private static void RunPhase(EngineSystem[] systems, Phase phase)
    {
        foreach (var s in systems)
        {
            try
            {
                switch (phase)
                {
                    case Phase.PollInput: s.PollInput(); break;
                    case Phase.ProcessEvents: s.ProcessEvents(); break;
                    case Phase.PhysicsStep: s.PhysicsStep(Time.FixedDeltaTime); break;
                    case Phase.Animate: s.Animate(Time.DeltaTime, Time.UnscaledDeltaTime); break;
                    case Phase.Render: s.Render(); break;
                    case Phase.Reset: s.OnEngineReset(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, null);
            }
        }
    }

    private static void DefaultErrorHandler(string message, EngineObject? context) => Log.Error(message, context);

    private static void DefaultExceptionHandler(Exception exception, EngineObject? context) => Log.Exception(exception, context);
}
