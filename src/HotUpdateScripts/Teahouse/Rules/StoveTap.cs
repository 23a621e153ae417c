namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>What a tap on a stove did.</summary>
public enum StoveTap
{
    /// <summary>The stove started the order of the guest who has waited longest.</summary>
    StartedCooking,

    /// <summary>The ready dish was carried to its guest.</summary>
    Served,

    /// <summary>The ready dish's guest had left and nobody else waits for it: it was cleared away.</summary>
    Cleared,

    /// <summary>The stove is busy cooking.</summary>
    Busy,

    /// <summary>No guest waits for a dish that is not on a stove already.</summary>
    NothingToCook,
}
