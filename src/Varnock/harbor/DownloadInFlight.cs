using System.Diagnostics;
using Lantern.Networking;

namespace Harbor;

/// <summary>One transfer of the bundle manager that has started and not ended, as the developer overlay lists it.</summary>
public sealed class DownloadInFlight
{
    private readonly WebRequest _request;
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();

    internal DownloadInFlight(WebRequest request, long size, long resumedAt)
    {
        _request = request;
        Size = size;
        ResumedAt = resumedAt;
    }

    public string Url => _request.Url;

    /// <summary>The file's whole size from the version log; -1 when the caller did not know it.</summary>
    public long Size { get; }

    /// <summary>The bytes an earlier attempt left, which this transfer continues after.</summary>
    public long ResumedAt { get; }

    /// <summary>The bytes of the file there are now: resumed ones and those received by this transfer.</summary>
    public long Received => ResumedAt + _request.DownloadedBytes;

    /// <summary>This transfer's bytes per second since it started.</summary>
    public double BytesPerSecond => _request.DownloadedBytes / Math.Max(Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds, 1e-3);
}
