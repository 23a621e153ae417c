namespace Lantern.Routines;

/// <summary>Yield from a routine to wait, checking once per frame, until the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
