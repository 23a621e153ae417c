namespace Store;

/// <summary>
/// What one store grants its clients, so a flood of connections cannot exhaust it: connections over
/// <see cref="MaxConnections"/> are answered 503 and closed, and a connection that sends no complete
/// request head within <see cref="HeaderTimeout"/> is closed.
/// </summary>
public sealed record StoreLimits
{
    /// <summary>The connections served at the same time (fewer when the process's descriptor limit leaves room for fewer).</summary>
    public int MaxConnections { get; init; } = 512;

    /// <summary>How long a connection may take to send a whole request head, counted from when the store starts waiting for it.</summary>
    public TimeSpan HeaderTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Fails naming the first value out of range.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A limit is not positive.</exception>
    public void Check()
    {
        if (MaxConnections <= 0)
            throw new ArgumentOutOfRangeException(nameof(MaxConnections), MaxConnections, "The store's connection limit must be positive.");
        if (HeaderTimeout <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(HeaderTimeout), HeaderTimeout, "The store's request head time-out must be positive.");
    }
}
