namespace Store;

/// <summary>The kinds of fault the store can inject into its answers.</summary>
public enum FaultKind
{
    /// <summary>Answer with a given status instead of the content.</summary>
    Fail,

    /// <summary>Send the full length in the header, part of the body, then close the connection.</summary>
    CloseMidBody,

    /// <summary>Send a complete but shorter answer: Content-Length says the truncated length.</summary>
    Truncate,

    /// <summary>Wait before answering.</summary>
    Delay,

    /// <summary>Send a body of the right length with one byte changed.</summary>
    Corrupt,

    /// <summary>Send part of the body, then nothing more while keeping the connection open.</summary>
    Stall,

    /// <summary>Send the body no faster than a given number of bytes per second.</summary>
    Throttle,

    /// <summary>Answer a range request with the whole file (200), as a server without range support does.</summary>
    IgnoreRange,
}
