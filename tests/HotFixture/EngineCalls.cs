using System.Runtime.CompilerServices;
using Lantern;
using Lantern.Logging;

namespace HotFixture;

/// <summary>Engine operations called from hot code; not inlined, so the hot frame stays the caller.</summary>
public static class EngineCalls
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Send(SceneObject target, string method) => target.SendMessage(method, SendMessageOptions.DontRequireReceiver);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Broadcast(SceneObject target, string method, object arg) => target.BroadcastMessage(method, arg);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static SceneObject Clone(SceneObject original) => EngineObject.Instantiate(original);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Warn(string message) => Log.Warning(message);

    /// <summary>A callback for native code to call later: it sends <paramref name="method"/> to <paramref name="target"/>.</summary>
    public static Action Sender(SceneObject target, string method) =>
        () => target.SendMessage(method, SendMessageOptions.DontRequireReceiver);

    /// <summary>A callback for native code to call later: it clones <paramref name="original"/> at the origin.</summary>
    public static Func<SceneObject> Cloner(SceneObject original) =>
        () => EngineObject.Instantiate(original, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    /// <summary>Sends <paramref name="method"/> to <paramref name="target"/> once <paramref name="task"/> is done, resumed by whoever completes it.</summary>
    public static async Task SendWhenDone(Task task, SceneObject target, string method)
    {
        await task;
        target.SendMessage(method, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Calls native code from hot code.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run(Action native) => native();
}
