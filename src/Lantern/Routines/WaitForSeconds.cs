namespace Lantern.Routines;

/// <summary>Yield from a routine to wait this many seconds of scaled game time (time scale 0 pauses it).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
