namespace Lantern;

/// <summary>
/// Calls a method by name on the active and enabled script components of an object, of its parents
/// (upwards) or of its subtree (broadcast). With an argument, a one-parameter method that accepts it
/// is preferred, else a parameterless one is called. Engine notifications (<see cref="NotifyTree"/>)
/// reach switched-off script components of active objects as well.
/// </summary>
internal static class MessageDispatcher
{
    public static void Send(SceneObject target, string method, object? arg, bool hasArg, SendMessageOptions options)
    {
        var received = Deliver(target, method, arg, hasArg);
        Report(target, method, received, options);
    }

    public static void SendUpwards(SceneObject target, string method, object? arg, bool hasArg, SendMessageOptions options)
    {
        var received = 0;
        for (var t = target.Transform; t is not null; t = t.Parent)
            received += Deliver(t.SceneObject, method, arg, hasArg);
        Report(target, method, received, options);
    }

    public static void Broadcast(SceneObject target, string method, object? arg, bool hasArg, SendMessageOptions options)
    {
        var received = BroadcastTree(target, method, arg, hasArg);
        Report(target, method, received, options);
    }

    /// <summary>
    /// An engine notification (application focus, quit) to every live script component of the active
    /// objects of a subtree, switched on or not: hot-code adaptors are kept switched off and must hear it.
    /// </summary>
    public static void NotifyTree(SceneObject root, string method, object? arg, bool hasArg) =>
        BroadcastTree(root, method, arg, hasArg, includeSwitchedOff: true);

    private static int BroadcastTree(SceneObject obj, string method, object? arg, bool hasArg, bool includeSwitchedOff = false)
    {
        var received = 0;
        HierarchyWalk.PreOrder(obj.Transform, t =>
        {
            received += Deliver(t.SceneObject, method, arg, hasArg, includeSwitchedOff);
            return true;
        });
        return received;
    }

    private static int Deliver(SceneObject obj, string method, object? arg, bool hasArg, bool includeSwitchedOff = false)
    {
        if (!obj.ActiveInHierarchy)
            return 0;
        var received = 0;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not ScriptComponent s || s.IsDestroyed || !(includeSwitchedOff || s.IsActiveAndEnabled))
                continue;
            if (hasArg ? s.Notify(method, arg) : s.Notify(method))
                received++;
        }
        return received;
    }

    private static void Report(SceneObject target, string method, int received, SendMessageOptions options)
    {
        if (received == 0 && options == SendMessageOptions.RequireReceiver)
            Engine.ReportError($"SendMessage '{method}' to '{target.Transform.GetPath()}' has no receiver.", target);
    }
}
