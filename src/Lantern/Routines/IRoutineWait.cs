namespace Lantern.Routines;

/// <summary>Anything a routine can yield to wait for its completion (async operations implement it).</summary>
public interface IRoutineWait
{
    /// <summary>True while the routine must keep waiting.</summary>
    bool KeepWaiting { get; }
}
