namespace Lantern.Routines;

/// <summary>
/// Resumes routines: those whose wait is over in the routine phase of each frame, those waiting for
/// the end of the frame after rendering. A routine started during a pass first resumes in a later pass.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    // Bumped by Clear, so a pass that an engine reset interrupted stops instead of running new routines.
    private int _generation;

    public int Count => _routines.Count;

    /// <summary>Starts a routine: it runs at once up to its first yield.</summary>
    public Routine Start(ScriptComponent owner, System.Collections.IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        routine.Advance();
        return routine;
    }

    public void StopAll(ScriptComponent owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    public void RunFrame() => Run(endOfFrame: false);

    public void RunEndOfFrame() => Run(endOfFrame: true);

    public void Clear()
    {
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
        _generation++;
    }

    private void Run(bool endOfFrame)
    {
        if (_routines.Count == 0)
            return;
        // Routines started during the pass are appended after `count` and wait for a later pass.
        var count = _routines.Count;
        var generation = _generation;
        for (var i = 0; i < count && generation == _generation; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.WaitsForEndOfFrame != endOfFrame)
                continue;
            if (!r.Owner.CanRunRoutines)
            {
                r.Stop();
                continue;
            }
            if (r.IsReady())
                r.Advance();
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
