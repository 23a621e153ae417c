namespace Lantern.Events;

/// <summary>
/// What every engine event shares: the persistent calls configured in scene files. On invoke:
/// <list type="number">
/// <item>persistent calls, in list order;</item>
/// <item>listeners added at run time, in the order they were added (a listener added or removed during the invoke takes effect next time).</item>
/// </list>
/// A failing call is reported to the engine and does not stop the others.
/// </summary>
public abstract class EngineEventBase
{
    /// <summary>Calls configured in the scene; <c>RemoveAllListeners</c> leaves them in place.</summary>
    public List<PersistentCall> PersistentCalls = new();

    private protected void InvokePersistent(object? value, Type? valueType)
    {
        if (PersistentCalls is not { Count: > 0 } calls)
            return;
        foreach (var call in calls.ToArray())
        {
            if (call is not null)
                PersistentCallInvoker.Invoke(call, value, valueType);
        }
    }
}
