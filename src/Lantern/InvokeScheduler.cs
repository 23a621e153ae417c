namespace Lantern;

/// <summary>
/// Delayed and repeating calls of parameterless methods by name, in scaled game time: time scale 0
/// holds them. Due calls run in the routine phase, earliest first; a call is cancelled with its component.
/// </summary>
internal sealed class InvokeScheduler
{
    private readonly List<Entry> _entries = new();
    // Reused by every pass, so resuming invokes does not allocate.
    private readonly List<Entry> _due = new();
    private long _nextSequence;

    public void Add(ScriptComponent owner, string method, Action target, float delay, float repeatRate) =>
        _entries.Add(new Entry(owner, method, target, Time.TimeSinceStart + MathF.Max(0, delay), repeatRate, Time.FrameCount, _nextSequence++));

    /// <summary>Cancels the owner's invokes of <paramref name="method"/>, or all of them when null.</summary>
    public void Cancel(ScriptComponent owner, string? method)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (method is null || e.Method == method))
                e.Cancelled = true;
        }
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public bool IsInvoking(ScriptComponent owner, string? method)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Owner == owner && (method is null || e.Method == method))
                return true;
        }
        return false;
    }

    public void Run()
    {
        if (_entries.Count == 0)
            return;
        var now = Time.TimeSinceStart;
        var frame = Time.FrameCount;
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.Due <= now + 1e-6f && e.AddedFrame < frame)
                _due.Add(e);
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            if (e.Cancelled)
                continue;
            if (e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }
            if (e.RepeatRate > 0)
                e.Due += e.RepeatRate;
            else
                e.Cancelled = true;
            try
            {
                e.Target();
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, e.Owner);
            }
        }
        _due.Clear();
        _entries.RemoveAll(static e => e.Cancelled);
    }

    public void Clear() => _entries.Clear();

    // Sequence keeps invokes due at the same time in the order they were added.
    private sealed class Entry(ScriptComponent owner, string method, Action target, float due, float repeatRate, int addedFrame, long sequence)
    {
        public ScriptComponent Owner { get; } = owner;
        public string Method { get; } = method;
        public Action Target { get; } = target;
        public float Due { get; set; } = due;
        public float RepeatRate { get; } = repeatRate;
        public int AddedFrame { get; } = addedFrame;
        public long Sequence { get; } = sequence;
        public bool Cancelled { get; set; }
    }
}
