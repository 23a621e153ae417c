namespace Lantern.Events;

/// <summary>An event with one argument (a new value, event data): run-time listeners plus the persistent calls of <see cref="EngineEventBase"/>.</summary>
public sealed class EngineEvent<T> : EngineEventBase
{
    private ListenerList<Action<T>>? _listeners;

    /// <summary>Run-time listeners (persistent calls not counted).</summary>
    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action<T> listener) => (_listeners ??= new()).Add(listener);

    /// <summary>Removes one occurrence of the listener; false when it was not added.</summary>
    public bool RemoveListener(Action<T> listener) => _listeners?.Remove(listener) ?? false;

    /// <summary>Removes every run-time listener; persistent calls stay.</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Calls the persistent calls (those taking the event's value get <paramref name="value"/>), then the listeners.</summary>
    public void Invoke(T value)
    {
        InvokePersistent(value, value?.GetType() ?? typeof(T));
        if (_listeners is null)
            return;
        foreach (var listener in _listeners.Snapshot())
        {
            // A listener added by hot code runs as hot code: its log lines carry the hot stack trace.
            var hot = ScriptHooks.IsHotCallback(listener);
            if (hot)
                ScriptHooks.EnterHotCode();
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, listener.Target as EngineObject);
            }
            finally
            {
                if (hot)
                    ScriptHooks.ExitHotCode();
            }
        }
    }
}
