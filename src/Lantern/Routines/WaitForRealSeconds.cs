namespace Lantern.Routines;

/// <summary>Yield from a routine to wait this many seconds of unscaled time.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
