namespace Lantern.Routines;

/// <summary>Yield from a routine to wait, checking once per frame, while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
