namespace HotUpdateScripts.Teahouse.Rules;

/// <summary>Where a guest is in their visit, in the order a visit goes.</summary>
public enum CustomerPhase
{
    /// <summary>Walking from the street to their seat.</summary>
    Arriving,

    /// <summary>Seated with their order shown, waiting for the dish while their patience runs down.</summary>
    Waiting,

    /// <summary>Served; eating or drinking.</summary>
    Eating,

    /// <summary>Walking out to the street (paid, or unhappy when their patience ran out).</summary>
    Leaving,

    /// <summary>Out of the house and off the street.</summary>
    Gone,
}
