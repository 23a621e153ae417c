namespace Lantern.UI;

/// <summary>What a <see cref="ScrollView"/> does at the edges of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>No limit.</summary>
    Unrestricted,

    /// <summary>Can be pulled past the edge with growing resistance and springs back when let go.</summary>
    Elastic,

    /// <summary>Stops at the edge.</summary>
    Clamped,
}
