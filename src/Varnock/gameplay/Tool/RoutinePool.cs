using System.Collections;
using Lantern;
using Lantern.Routines;

namespace GamePlay.Tool;

/// <summary>
/// Queued writes per file name, handed to their callback one array per file per frame.
/// Order:
/// <list type="number">
/// <item><see cref="Add"/> queues an array; the file's first add fixes its callback and starts its write routine, which hands the oldest array over at once;</item>
/// <item>each following frame, every file whose queue is not empty hands over its oldest array (files side by side);</item>
/// <item>when the component is destroyed or the application quits, every array still queued is handed over at once, oldest first, files in the order they were first added.</item>
/// </list>
/// Main thread only. A callback that throws is reported and loses only the array it was given.
/// </summary>
public sealed class RoutinePool : ScriptComponent
{
    /// <summary>The live pool, or null when none exists.</summary>
    public static RoutinePool? Instance;

    /// <summary>The write routine of each file name.</summary>
    public Dictionary<string, Routine> routines = new();

    /// <summary>The write queue of each file name.</summary>
    public Dictionary<string, WriteTaskData> jsonWriteQueues = new();

    /// <summary>
    /// Queues <paramref name="data"/> for <paramref name="fileName"/>. The first add of a file name sets
    /// the callback all its arrays go to; a different callback given later is not used. Without a
    /// callback the arrays stay queued.
    /// </summary>
    public void Add(string fileName, byte[] data, Action<string, byte[]>? writeAction)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(data);
        if (!jsonWriteQueues.TryGetValue(fileName, out var task))
        {
            task = new WriteTaskData { writeAction = writeAction };
            jsonWriteQueues.Add(fileName, task);
        }
        task.writeList.Enqueue(data);
        EnsureRoutine(fileName, task);
    }

    // The maps are made empty with the component, so arrays added before it first wakes are kept.
    private void Awake() => Instance = this;

    // Routines end when the object is switched off; writes queued meanwhile go on once it is back.
    private void OnEnable()
    {
        foreach (var (fileName, task) in jsonWriteQueues)
            EnsureRoutine(fileName, task);
    }

    private void OnApplicationQuit() => HandOverAll();

    private void OnDestroy()
    {
        HandOverAll();
        if (Instance == this)
            Instance = null;
    }

    private void EnsureRoutine(string fileName, WriteTaskData task)
    {
        if (routines.TryGetValue(fileName, out var running) && running.IsRunning)
            return;
        // On an object that is not active the arrays wait for it, or for the hand-over when it goes.
        if (SceneObject is not { ActiveInHierarchy: true })
            return;
        routines[fileName] = StartRoutine(WriteRoutine(fileName, task));
    }

    private static IEnumerator WriteRoutine(string fileName, WriteTaskData task)
    {
        while (true)
        {
            if (task.writeList.Count > 0 && task.writeAction is not null)
                Write(fileName, task, task.writeList.Dequeue());
            yield return null;
        }
    }

    private void HandOverAll()
    {
        foreach (var (fileName, task) in jsonWriteQueues)
        {
            while (task.writeAction is not null && task.writeList.TryDequeue(out var data))
                Write(fileName, task, data);
        }
    }

    private static void Write(string fileName, WriteTaskData task, byte[] data)
    {
        try
        {
            task.writeAction!(fileName, data);
        }
        catch (Exception e)
        {
            Engine.ReportException(new InvalidOperationException($"Writing queued data of \"{fileName}\" failed: {e.Message}", e), null);
        }
    }
}
