namespace Varnock.Core;

/// <summary>
/// The part of an instance's record that a pass reads for every place while objects are in set-up,
/// kept apart from the rest so that those reads stay within a small array.
/// </summary>
internal struct LifeCycleState
{
    /// <summary>Items of the instance in the creation, enable and first-update sets.</summary>
    public int Pending;

    /// <summary>The record generation the instance was last recorded in.</summary>
    public int RecordedIn;
}
