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
}
