namespace Varnock.Tests.Core;

/// <summary>
/// The context of some other loop (a UI toolkit's, a test runner's) that never runs what is posted to
/// it: work that resumes through it instead of the frame never resumes.
/// </summary>
internal sealed class HeldContext : SynchronizationContext
{
    /// <summary>Work items posted to this context.</summary>
    public int Posted { get; private set; }

    /// <summary>Runs <paramref name="action"/> with a new held context current, puts the caller's back and returns the held one.</summary>
    public static HeldContext Around(Action action)
    {
        var held = new HeldContext();
        var previous = Current;
        SetSynchronizationContext(held);
        try
        {
            action();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
        return held;
    }

    public override void Post(SendOrPostCallback d, object? state) => Posted++;
}
