using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Store;

/// <summary>Writes a response body from memory or a file range, optionally with one byte changed or at a limited rate.</summary>
internal sealed class BodyWriter
{
    private const int ChunkSize = 64 * 1024;

    private readonly Stream _stream;
    private readonly long _corruptAt;
    private readonly long? _bytesPerSecond;
    private readonly StrongBox<long> _sent;

    /// <param name="stream">The connection.</param>
    /// <param name="corruptAt">Position in the sent body of the byte to change, or negative for none.</param>
    /// <param name="bytesPerSecond">The most bytes sent per second, or null.</param>
    /// <param name="sent">Raised by every chunk written.</param>
    public BodyWriter(Stream stream, long corruptAt, long? bytesPerSecond, StrongBox<long> sent)
    {
        _sent = sent;
        _stream = stream;
        _corruptAt = corruptAt;
        _bytesPerSecond = bytesPerSecond;
    }

    /// <summary>Sends the first <paramref name="count"/> body bytes; returns how many were sent.</summary>
    public async Task<long> WriteAsync(StoreResponse response, long count, CancellationToken ct)
    {
        if (count == 0)
            return 0;
        await using var file = response.Bytes is null
            ? new FileStream(response.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, useAsync: true)
            : null;
        if (file is not null)
            file.Position = response.Offset;
        var chunk = _bytesPerSecond is { } rate ? (int)Math.Clamp(rate / 10, 1, ChunkSize) : ChunkSize;
        var buffer = new byte[chunk];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        while (sent < count)
        {
            var want = (int)Math.Min(chunk, count - sent);
            int read;
            if (file is null)
            {
                response.Bytes.AsSpan((int)sent, want).CopyTo(buffer);
                read = want;
            }
            else if ((read = await file.ReadAsync(buffer.AsMemory(0, want), ct)) == 0)
            {
                break;
            }
            if (_corruptAt >= sent && _corruptAt < sent + read)
                buffer[_corruptAt - sent] ^= 0x5A;
            await _stream.WriteAsync(buffer.AsMemory(0, read), ct);
            sent += read;
            _sent.Value = sent;
            if (_bytesPerSecond is { } limit)
            {
                var due = TimeSpan.FromSeconds((double)sent / limit) - clock.Elapsed;
                if (due > TimeSpan.Zero)
                    await Task.Delay(due, ct);
            }
        }
        return sent;
    }
}
