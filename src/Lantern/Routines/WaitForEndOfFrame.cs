namespace Lantern.Routines;

/// <summary>Yield from a routine to resume at the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the type carries no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
