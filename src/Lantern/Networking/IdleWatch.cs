namespace Lantern.Networking;

/// <summary>A cancellation that fires when nothing happened for a while; each <see cref="Touch"/> restarts the wait.</summary>
internal sealed class IdleWatch : IDisposable
{
    private readonly CancellationTokenSource _source = new();
    private readonly TimeSpan _limit;

    public IdleWatch(TimeSpan limit)
    {
        _limit = limit;
        _source.CancelAfter(limit);
    }

    public CancellationToken Token => _source.Token;

    /// <summary>Something arrived: the wait starts again.</summary>
    public void Touch()
    {
        if (!_source.IsCancellationRequested)
            _source.CancelAfter(_limit);
    }

    public void Dispose() => _source.Dispose();
}
