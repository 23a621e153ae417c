/*
 * Makes engine and framework calls from hot frames on behalf of a caller: adding, finding and
 * cloning components, sending messages, timed invokes and logging. The public methods are mostly
 * one-line wrappers, which the JIT could otherwise fold into their callers, making the call seem
 * to come from there. The last few log from a listener, a routine or an async continuation, where
 * the warning comes after the wrapper's own call has moved on.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Lantern;
using Lantern.Events;
using EngineLog = Lantern.Logging.Log;
using FrameworkLog = Varnock.Core.Log;

namespace HotStart;

/// <summary>Engine and framework calls made from hot code (not inlined, so the hot frame is the caller).</summary>
public static class Scripted
{
    /// <summary>
    /// Names the hot type as a type argument in hot code, whereas AddByType receives it as a
    /// runtime value.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover AddMover(SceneObject obj) => obj.AddComponent<Mover>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Component AddByType(SceneObject obj, Type type) => obj.AddComponent(type);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover? GetMover(SceneObject obj) => obj.GetComponent<Mover>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover[] GetMovers(SceneObject obj) => obj.GetComponents<Mover>();

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover? FindMover(bool includeInactive) => SceneObject.FindObjectOfType<Mover>(includeInactive);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover[] FindMovers(bool includeInactive) => SceneObject.FindObjectsOfType<Mover>(includeInactive);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static SceneObject Clone(SceneObject obj) => EngineObject.Instantiate(obj);

    /// <summary>
    /// Takes and returns the component, so the caller gets the Mover of the copy and not its scene
    /// object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Mover CloneMover(Mover mover) => EngineObject.Instantiate(mover);

    /// <summary>
    /// The option tells the engine that an object without a matching method is acceptable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(SceneObject obj, string method) => obj.SendMessage(method, SendMessageOptions.DontRequireReceiver);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void SendWith(SceneObject obj, string method, object arg) => obj.SendMessage(method, arg, SendMessageOptions.DontRequireReceiver);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Upwards(SceneObject obj, string method) => obj.SendMessageUpwards(method, SendMessageOptions.DontRequireReceiver);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Broadcast(SceneObject obj, string method) => obj.BroadcastMessage(method, SendMessageOptions.DontRequireReceiver);

    /// <summary>
    /// The method travels as a string, so renaming a method of Mover breaks callers without a
    /// compile error.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Schedule(Mover mover, string method, float delay) => mover.Invoke(method, delay);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Repeat(Mover mover, string method, float delay, float rate) => mover.InvokeRepeating(method, delay, rate);

    /// <summary>
    /// A null method is handed on as it is, leaving its meaning to the engine.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Cancel(Mover mover, string? method) => mover.CancelInvoke(method);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static bool Pending(Mover mover, string? method) => mover.IsInvoking(method);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Print(string message) => FrameworkLog.Print(message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void EngineWarning(string message) => EngineLog.Warning(message);

    /// <summary>
    /// Only subscribes; the warning is logged by the lambda once the event fires, with the message
    /// captured here. Each call adds a further listener and keeps no reference for removing it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ListenAndWarn(EngineEvent onEvent, string message) => onEvent.AddListener(() => EngineLog.Warning(message));

    /// <summary>
    /// Calling WarnNextFrame only creates the iterator; its body runs when the engine steps the
    /// routine on owner.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void WarnInRoutine(ScriptComponent owner, string message) => owner.StartRoutine(WarnNextFrame(message));

    /// <summary>
    /// Being async void, it gives the caller nothing to await, so a test has to watch the log to
    /// learn that it finished.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static async void WarnAfterYield(string message)
    {
        // Task.Yield never completes synchronously, so the warning is logged from a continuation:
        // on the current synchronization context if there is one, otherwise, under the default
        // scheduler, on a pool thread.
        await Task.Yield();
        EngineLog.Warning(message);
    }

    /// <summary>Hot code calling back into native code, which then logs.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void CallBack(Action native) => native();

    private static IEnumerator WarnNextFrame(string message)
    {
        // Suspends once, so the warning comes from a later step of the routine and not from the
        // call that started it.
        yield return null;
        EngineLog.Warning(message);
    }
}
