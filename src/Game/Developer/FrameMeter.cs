namespace Game.Developer;

/// <summary>
/// Frame times and the main thread's allocations over the last <see cref="Window"/> frames. The overlay's
/// own allocations (building its texts) are taken out, so it does not report itself.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>How many frames the averages and maxima cover.</summary>
    public const int Window = 60;

    private readonly float[] _seconds = new float[Window];
    private readonly long[] _bytes = new long[Window];
    private int _count;
    private int _next;
    private long _lastAllocated = -1;
    private long _own;

    /// <summary>The last frame's time in milliseconds.</summary>
    public float LastMs { get; private set; }

    /// <summary>The main thread's bytes allocated in the last frame.</summary>
    public long LastBytes { get; private set; }

    public float AverageMs => _count == 0 ? 0 : Sum(_seconds) / _count * 1000f;

    public float MaxMs => _count == 0 ? 0 : _seconds.Take(_count).Max() * 1000f;

    public long AverageBytes => _count == 0 ? 0 : _bytes.Take(_count).Sum() / _count;

    public long MaxBytes => _count == 0 ? 0 : _bytes.Take(_count).Max();

    /// <summary>Records one frame of <paramref name="seconds"/> with the main thread's allocation counter now.</summary>
    public void Frame(float seconds, long allocatedNow)
    {
        if (_lastAllocated >= 0)
        {
            LastMs = seconds * 1000f;
            LastBytes = Math.Max(0, allocatedNow - _lastAllocated - _own);
            _seconds[_next] = seconds;
            _bytes[_next] = LastBytes;
            _next = (_next + 1) % Window;
            _count = Math.Min(_count + 1, Window);
        }
        _lastAllocated = allocatedNow;
        _own = 0;
    }

    /// <summary>Leaves <paramref name="bytes"/> the overlay allocated itself in this frame out of its count.</summary>
    public void Exclude(long bytes) => _own += Math.Max(0, bytes);

    private float Sum(float[] values)
    {
        var sum = 0f;
        for (var i = 0; i < _count; i++)
            sum += values[i];
        return sum;
    }
}
