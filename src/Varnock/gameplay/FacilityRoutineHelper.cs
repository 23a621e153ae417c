using System.Collections;
using Lantern;
using Lantern.Routines;

/// <summary>Slots for long-running routines by id: a new routine under an id stops the one running under it first.</summary>
public sealed class FacilityRoutineHelper : ScriptComponent
{
    /// <summary>The live helper, or null when none exists.</summary>
    public static FacilityRoutineHelper? Instance;

    /// <summary>The routine under each id.</summary>
    public Dictionary<int, Routine>? cp;

    /// <summary>Stops the routine running under <paramref name="id"/>, if any, then starts <paramref name="routine"/> under it.</summary>
    public Routine ExecuteRoutine(int id, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        cp ??= new Dictionary<int, Routine>();
        if (cp.TryGetValue(id, out var running))
            StopRoutine(running);
        var started = StartRoutine(routine);
        cp[id] = started;
        return started;
    }

    private void Awake()
    {
        Instance = this;
        cp ??= new Dictionary<int, Routine>();
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
