using Lantern;

/// <summary>
/// Runs actions queued from any thread on the main thread: each frame, the actions queued before the
/// drain started, in queue order. An action that throws ends that frame's drain; the rest run next frame.
/// </summary>
public sealed class MainThreadExcuteTool : ScriptComponent
{
    private static readonly Queue<Action?> _actions = new();

    /// <summary>Queues an action for the main thread. Any thread.</summary>
    public static void ExecuteAction(Action? action)
    {
        lock (_actions)
            _actions.Enqueue(action);
    }

    private void Update()
    {
        int count;
        lock (_actions)
            count = _actions.Count;
        for (var i = 0; i < count; i++)
        {
            Action? action;
            lock (_actions)
            {
                if (!_actions.TryDequeue(out action))
                    return;
            }
            action?.Invoke();
        }
    }
}
