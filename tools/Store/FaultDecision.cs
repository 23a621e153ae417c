namespace Store;

/// <summary>The faults that one request receives, taken from the <see cref="FaultPlan"/> when it arrives.</summary>
internal sealed class FaultDecision
{
    public TimeSpan Delay { get; set; }

    public int? FailStatus { get; set; }

    /// <summary>Body bytes to send before closing; negative means half of the body.</summary>
    public long? CloseAfter { get; set; }

    public long? TruncateTo { get; set; }

    public bool Corrupt { get; set; }

    public bool IgnoreRange { get; set; }

    /// <summary>Body bytes to send before stalling; negative means half of the body.</summary>
    public long? StallAfter { get; set; }

    /// <summary>The most body bytes sent per second, or null for full speed.</summary>
    public long? BytesPerSecond { get; set; }

    public List<string> Applied { get; } = [];

    public string? Description => Applied.Count == 0 ? null : string.Join(", ", Applied);
}
