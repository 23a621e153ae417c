using Lantern;
using Lantern.Scripting;

namespace Varnock.Core;

/// <summary>The parts of the adaptors' activation routine that both adaptor kinds share.</summary>
internal static class AdaptorActivation
{
    /// <summary>
    /// Waits, a frame at a time, until the adaptor's object is active in the hierarchy. False when
    /// the adaptor or its object was destroyed meanwhile.
    /// </summary>
    public static async Task<bool> WaitUntilActive(Component adaptor, Func<bool> destroyed)
    {
        while (!destroyed() && adaptor.AttachedTo is { } obj && !obj.ActiveInHierarchy)
        {
            await TimeMgr.Delay(1);
            if (adaptor.AttachedTo is not { IsDestroyed: false })
                return false;
        }
        return !destroyed() && !adaptor.IsDestroyed && adaptor.AttachedTo is not null;
    }

    /// <summary>
    /// Runs an activation routine from the adaptor's "Awake": a failure of the part that runs at
    /// once reaches the caller; a failure after a wait goes to the engine log.
    /// </summary>
    /// <remarks>
    /// Started on the main-thread context: an adaptor added outside a frame would otherwise resume its
    /// wait through the caller's context, on another thread or never.
    /// </remarks>
    public static void Run(Func<Task> routine, Component adaptor)
    {
        var task = Engine.MainThread.Start(routine);
        if (task.IsCompleted)
        {
            task.GetAwaiter().GetResult();
            return;
        }
        TaskFaults.ReportFailure(task, adaptor);
    }

    /// <summary>The hot class's parameterless method <paramref name="name"/>, or null.</summary>
    public static HotMethod? Find(ScriptDomain domain, object instance, string name) => domain.GetMethod(instance.GetType(), name, 0);
}
