namespace Store;

/// <summary>One injected fault: which path, how many more requests it hits, and its parameters.</summary>
internal sealed class FaultRule
{
    public FaultRule(string path, FaultKind kind, int count)
    {
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"a fault on '{path}' must hit at least one request");
        Path = path;
        Kind = kind;
        Remaining = count;
    }

    /// <summary>The decoded request path, or "*" for every path.</summary>
    public string Path { get; }

    public FaultKind Kind { get; }

    public int Remaining { get; set; }

    public int Status { get; init; }

    /// <summary>Body bytes kept (truncate), sent before closing or stalling (negative: half), or sent per second (throttle).</summary>
    public long Bytes { get; init; }

    public TimeSpan Delay { get; init; }

    public bool Matches(string path) => Remaining > 0 && (Path == "*" || Path == path);

    public string Describe() => Kind switch
    {
        FaultKind.Fail => $"fail {Status}",
        FaultKind.CloseMidBody => Bytes < 0 ? "close mid-body" : $"close after {Bytes} bytes",
        FaultKind.Truncate => $"truncate to {Bytes} bytes",
        FaultKind.Corrupt => "corrupt one byte",
        FaultKind.Stall => Bytes < 0 ? "stall mid-body" : $"stall after {Bytes} bytes",
        FaultKind.Throttle => $"throttle to {Bytes} B/s",
        FaultKind.IgnoreRange => "ignore range",
        _ => $"delay {Delay.TotalMilliseconds:0} ms",
    };
}
