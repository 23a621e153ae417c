namespace Lantern;

/// <summary>Whether a sent message must find at least one receiver.</summary>
public enum SendMessageOptions
{
    /// <summary>Logs an error when no component has the method.</summary>
    RequireReceiver,

    /// <summary>Silently does nothing when no component has the method.</summary>
    DontRequireReceiver,
}
