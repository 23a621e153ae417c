using System.Runtime.CompilerServices;

namespace Varnock.Core;

/// <summary>
/// What <see cref="LifeCycleMgr"/> knows of one registered instance, kept by number in
/// <see cref="LifeCycleInstanceTable"/>: the places of its items in the sets that have a removal are
/// chained from here, set by set, so removing them needs no search, and setting an object up again
/// touches this one small entry.
/// </summary>
internal struct LifeCycleInstance
{
    /// <summary>The number of sets whose items are removed by instance (physics, per frame, late).</summary>
    public const int ChainedSets = 3;

    /// <summary>Items of this instance in any set, counting those waiting for a pass to end.</summary>
    public int Items;

    /// <summary>Per chained set, the first of this instance's places plus one (0: none); the places chain on through <see cref="LifeCycleItemSet.Next"/>.</summary>
    public SetHeads Heads;

    /// <summary>One chain head per set.</summary>
    [InlineArray(ChainedSets)]
    public struct SetHeads
    {
        private int _first;
    }
}
