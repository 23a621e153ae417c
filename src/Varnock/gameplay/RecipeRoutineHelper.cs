using System.Collections;
using Lantern;
using Lantern.Animation;
using Lantern.Routines;

/// <summary>
/// One slot for a long-running routine that interpreted code runs here: a new routine stops the one
/// in the slot first. <see cref="animationCurve"/> is set in the scene for those routines to use.
/// </summary>
public sealed class RecipeRoutineHelper : ScriptComponent
{
    /// <summary>The live helper, or null when none exists.</summary>
    public static RecipeRoutineHelper? Instance;

    /// <summary>The routine in the slot, or null.</summary>
    [NonSerialized]
    public Routine? routine;

    /// <summary>The curve the scene supplies to the routines run here.</summary>
    public AnimationCurve? animationCurve;

    /// <summary>Stops the routine in the slot, if any, then starts <paramref name="routine"/> and holds it in the slot.</summary>
    public Routine ExecuteRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        StopRoutine(this.routine);
        this.routine = StartRoutine(routine);
        return this.routine;
    }

    private void Awake() => Instance = this;

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
