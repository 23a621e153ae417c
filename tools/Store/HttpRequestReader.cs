/*
 * Turns a byte stream into parsed requests through one shared window: the bytes from _start up to
 * _end in _buffer are received but not yet consumed. ReadAsync takes the head, parses it, then
 * takes the body; heads and chunk lines are searched for in that window, and FillAsync adds bytes
 * while their end is not there yet. Body data comes from the window first, then straight from the
 * stream. Calls must run one at a time because they move the same positions, and a body must be
 * consumed in full before the next head can be found.
 */
using System.Buffers;
using System.Text;

namespace Store;

/// <summary>
/// Reads HTTP/1.x requests one after another from a connection. Bodies are taken by
/// Content-Length or chunked transfer coding; headers and bodies have size limits. A connection
/// holds its read buffer (pooled) only while bytes of it are waiting: an idle one costs none.
/// </summary>
internal sealed class HttpRequestReader : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;
    private const int MaxBodyBytes = 1024 * 1024;
    /// <summary>
    /// The extra 4096 bytes keep room free: FillAsync is called only with fewer than MaxHeaderBytes
    /// waiting, so its read never gets an empty target, whose result of 0 would look like a closed
    /// connection.
    /// </summary>
    private const int BufferBytes = MaxHeaderBytes + 4096;

    private readonly Stream _stream;
    private byte[]? _buffer;
    private int _start;
    private int _end;

    public HttpRequestReader(Stream stream) => _stream = stream;

    /// <summary>
    /// The next request, or null when the client closed the connection between requests;
    /// <paramref name="headCt"/> ends the wait for the request head, <paramref name="ct"/> the whole read.
    /// </summary>
    public async Task<HttpRequest?> ReadAsync(CancellationToken ct, CancellationToken headCt)
    {
        var head = await ReadHeadAsync(headCt);
        if (head is null)
            return null;
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            throw new HttpProtocolException(400, $"malformed request line '{lines[0]}'");
        var headers = ParseHeaders(lines);
        var path = PathOf(parts[1]);
        var body = await ReadBodyAsync(headers, ct);
        // Bytes of a following request may already be in the window; the buffer then stays for the
        // next call.
        ReleaseWhenEmpty();
        return new HttpRequest(parts[0], parts[1], path, parts[2], headers, body);
    }

    /// <summary>
    /// Gives back the buffer only and leaves the stream open; clearing the field keeps a second
    /// call from returning the same array twice.
    /// </summary>
    public void Dispose()
    {
        if (_buffer is not null)
            ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
    }

    private void ReleaseWhenEmpty()
    {
        if (_start == _end)
        {
            Dispose();
            _start = _end = 0;
        }
    }

    private static Dictionary<string, string> ParseHeaders(string[] lines)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':');
            if (colon <= 0)
                throw new HttpProtocolException(400, $"malformed header line '{lines[i]}'");
            var name = lines[i][..colon].Trim();
            var value = lines[i][(colon + 1)..].Trim();
            // Repeated headers are joined in order, so two Content-Length lines of 5 become "5,
            // 5", which ReadBodyAsync refuses as not a number.
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }
        return headers;
    }

    private static string PathOf(string target)
    {
        if (target.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            var slash = target.IndexOf('/', "http://".Length);
            target = slash < 0 ? "/" : target[slash..];
        }
        if (!target.StartsWith('/'))
            throw new HttpProtocolException(400, $"unsupported request target '{target}'");
        // The query is cut before unescaping, so an escaped "%3F" stays in the path: "/a%3Fb?x=1"
        // gives "/a?b".
        var query = target.IndexOfAny(['?', '#']);
        return Uri.UnescapeDataString(query < 0 ? target : target[..query]);
    }

    private async Task<string?> ReadHeadAsync(CancellationToken ct)
    {
        while (true)
        {
            var end = IndexOfHeadEnd();
            if (end >= 0)
            {
                var text = Encoding.Latin1.GetString(_buffer!, _start, end - _start);
                // Steps over the four bytes of the blank line, leaving _start at the first body
                // byte.
                _start = end + 4;
                return text;
            }
            if (_end - _start >= MaxHeaderBytes)
                throw new HttpProtocolException(431, "request header too large");
            if (!await FillAsync(ct))
            {
                // A close with nothing waiting is a normal end; with part of a head waiting it is
                // an error.
                if (_end == _start)
                    return null;
                throw new EndOfStreamException("connection closed inside a request header");
            }
        }
    }

    private int IndexOfHeadEnd()
    {
        if (_buffer is null)
            return -1;
        // The search restarts at _start each time, so an end mark split between two reads is still
        // found. The result is an index into the whole buffer.
        var index = _buffer.AsSpan(_start, _end - _start).IndexOf("\r\n\r\n"u8);
        return index < 0 ? -1 : _start + index;
    }

    private async Task<byte[]> ReadBodyAsync(Dictionary<string, string> headers, CancellationToken ct)
    {
        // Transfer-Encoding is looked at first, so Content-Length is ignored when both are
        // present.
        if (headers.TryGetValue("Transfer-Encoding", out var coding))
        {
            if (!coding.Equals("chunked", StringComparison.OrdinalIgnoreCase))
                throw new HttpProtocolException(501, $"unsupported transfer coding '{coding}'");
            return await ReadChunkedAsync(ct);
        }
        if (!headers.TryGetValue("Content-Length", out var lengthText))
            return [];
        if (!long.TryParse(lengthText, out var length) || length < 0)
            throw new HttpProtocolException(400, $"bad Content-Length '{lengthText}'");
        if (length > MaxBodyBytes)
            throw new HttpProtocolException(413, $"request body of {length} bytes is over the limit of {MaxBodyBytes}");
        var body = new byte[length];
        await ReadExactlyAsync(body, ct);
        return body;
    }

    private async Task<byte[]> ReadChunkedAsync(CancellationToken ct)
    {
        using var body = new MemoryStream();
        while (true)
        {
            var line = await ReadLineAsync(ct);
            var sizeText = line.Split(';')[0].Trim();
            // The size is hexadecimal and any extension after ";" is dropped: "1A;x=1" gives 26.
            // "FFFFFFFF" parses as -1, hence the sign test.
            if (!int.TryParse(sizeText, System.Globalization.NumberStyles.HexNumber, null, out var size) || size < 0)
                throw new HttpProtocolException(400, $"bad chunk size '{line}'");
            if (size == 0)
                break;
            // Tested before the chunk is allocated; the sum is a long, so a large size cannot
            // overflow it.
            if (body.Length + size > MaxBodyBytes)
                throw new HttpProtocolException(413, $"request body is over the limit of {MaxBodyBytes} bytes");
            var chunk = new byte[size];
            await ReadExactlyAsync(chunk, ct);
            body.Write(chunk);
            if (await ReadLineAsync(ct) != "")
                throw new HttpProtocolException(400, "chunk not followed by a line break");
        }
        // Trailer fields carry nothing this store uses: skip to the empty line.
        while (await ReadLineAsync(ct) != "")
            continue;
        return body.ToArray();
    }

    private async Task<string> ReadLineAsync(CancellationToken ct)
    {
        while (true)
        {
            var index = _buffer is null ? -1 : _buffer.AsSpan(_start, _end - _start).IndexOf("\r\n"u8);
            if (index >= 0)
            {
                var line = Encoding.Latin1.GetString(_buffer!, _start, index);
                _start += index + 2;
                return line;
            }
            if (_end - _start >= MaxHeaderBytes)
                throw new HttpProtocolException(400, "chunk line too long");
            if (!await FillAsync(ct))
                throw new EndOfStreamException("connection closed inside a chunked body");
        }
    }

    private async Task ReadExactlyAsync(byte[] target, CancellationToken ct)
    {
        // With 4 bytes waiting and a target of 10, 4 are copied and 6 read directly from the
        // stream. That read happens only once the window is empty, which keeps the bytes in order.
        var buffered = Math.Min(target.Length, _end - _start);
        if (buffered > 0)
            Array.Copy(_buffer!, _start, target, 0, buffered);
        _start += buffered;
        if (buffered < target.Length)
            await _stream.ReadExactlyAsync(target.AsMemory(buffered), ct);
    }

    private async Task<bool> FillAsync(CancellationToken ct)
    {
        if (_buffer is null)
        {
            // Waits for the first byte without holding a buffer.
            _ = await _stream.ReadAsync(Memory<byte>.Empty, ct);
            _buffer = ArrayPool<byte>.Shared.Rent(BufferBytes);
            _start = _end = 0;
        }
        // Moves the waiting bytes to the front so that the space behind them is free for the read.
        if (_start > 0)
        {
            Array.Copy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        // Bounded by BufferBytes, not the array's length, because the pool may hand out a larger
        // array.
        var read = await _stream.ReadAsync(_buffer.AsMemory(_end, BufferBytes - _end), ct);
        _end += read;
        return read > 0;
    }
}
