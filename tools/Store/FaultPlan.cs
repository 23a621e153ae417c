namespace Store;

/// <summary>
/// Faults injected into the store's answers, for tests of download retries and verification.
/// Paths are request paths as the client sends them ("/Main/FileLogs.txt"), or "*" for every path.
/// A request that fails with a status receives no body fault; a delay or a throttle combines with any other fault.
/// </summary>
public sealed class FaultPlan
{
    private readonly List<FaultRule> _rules = [];

    /// <summary>Answers the next <paramref name="count"/> requests of <paramref name="path"/> with <paramref name="status"/>.</summary>
    public void FailFirst(string path, int count, int status)
    {
        if (status is < 400 or > 599)
            throw new ArgumentOutOfRangeException(nameof(status), status, "an injected failure needs a 4xx or 5xx status");
        Add(new FaultRule(Normalize(path), FaultKind.Fail, count) { Status = status });
    }

    /// <summary>Closes the connection after <paramref name="afterBytes"/> body bytes (negative: half the body).</summary>
    public void CloseMidBody(string path, int count = int.MaxValue, long afterBytes = -1) =>
        Add(new FaultRule(Normalize(path), FaultKind.CloseMidBody, count) { Bytes = afterBytes });

    /// <summary>Answers with only the first <paramref name="length"/> bytes of the body, as if that were all.</summary>
    public void Truncate(string path, long length, int count = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Add(new FaultRule(Normalize(path), FaultKind.Truncate, count) { Bytes = length });
    }

    /// <summary>Waits <paramref name="delay"/> before answering.</summary>
    public void Delay(string path, TimeSpan delay, int count = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero);
        Add(new FaultRule(Normalize(path), FaultKind.Delay, count) { Delay = delay });
    }

    /// <summary>Changes one byte in the middle of the next <paramref name="count"/> bodies of <paramref name="path"/>; the length stays right.</summary>
    public void Corrupt(string path, int count = int.MaxValue) =>
        Add(new FaultRule(Normalize(path), FaultKind.Corrupt, count));

    /// <summary>Sends <paramref name="afterBytes"/> body bytes (negative: half the body), then nothing more until the client gives up.</summary>
    public void Stall(string path, int count = int.MaxValue, long afterBytes = -1) =>
        Add(new FaultRule(Normalize(path), FaultKind.Stall, count) { Bytes = afterBytes });

    /// <summary>Sends bodies of <paramref name="path"/> no faster than <paramref name="bytesPerSecond"/>.</summary>
    public void Throttle(string path, long bytesPerSecond, int count = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bytesPerSecond);
        Add(new FaultRule(Normalize(path), FaultKind.Throttle, count) { Bytes = bytesPerSecond });
    }

    /// <summary>Answers the next <paramref name="count"/> range requests of <paramref name="path"/> with the whole file.</summary>
    public void IgnoreRange(string path, int count = int.MaxValue) =>
        Add(new FaultRule(Normalize(path), FaultKind.IgnoreRange, count));

    /// <summary>Removes every fault.</summary>
    public void Clear()
    {
        lock (_rules)
            _rules.Clear();
    }

    /// <summary>Takes the faults for one request, using up one hit of each rule applied.</summary>
    internal FaultDecision Take(string path)
    {
        var decision = new FaultDecision();
        lock (_rules)
        {
            Apply(path, FaultKind.Delay, rule => decision.Delay = rule.Delay);
            Apply(path, FaultKind.Throttle, rule => decision.BytesPerSecond = rule.Bytes);
            Apply(path, FaultKind.Fail, rule => decision.FailStatus = rule.Status);
            if (decision.FailStatus is null)
            {
                Apply(path, FaultKind.CloseMidBody, rule => decision.CloseAfter = rule.Bytes);
                Apply(path, FaultKind.Truncate, rule => decision.TruncateTo = rule.Bytes);
                Apply(path, FaultKind.Corrupt, _ => decision.Corrupt = true);
                Apply(path, FaultKind.Stall, rule => decision.StallAfter = rule.Bytes);
                Apply(path, FaultKind.IgnoreRange, _ => decision.IgnoreRange = true);
            }
            _rules.RemoveAll(rule => rule.Remaining == 0);
            void Apply(string p, FaultKind kind, Action<FaultRule> set)
            {
                var rule = _rules.FirstOrDefault(r => r.Kind == kind && r.Matches(p));
                if (rule is null)
                    return;
                rule.Remaining--;
                set(rule);
                decision.Applied.Add(rule.Describe());
            }
        }
        return decision;
    }

    private void Add(FaultRule rule)
    {
        lock (_rules)
            _rules.Add(rule);
    }

    private static string Normalize(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return path == "*" || path.StartsWith('/') ? path : "/" + path;
    }
}
