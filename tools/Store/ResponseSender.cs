using System.Text;

namespace Store;

/// <summary>
/// Writes a <see cref="StoreResponse"/> to a connection, applying the body faults of a
/// <see cref="FaultDecision"/>: a truncated answer is complete but short; a closed one stops mid-body.
/// </summary>
internal static class ResponseSender
{
    /// <summary>What was sent, and whether the connection can carry another request.</summary>
    public readonly record struct Outcome(long BodyBytes, bool KeepOpen);

    public static async Task<Outcome> SendAsync(
        Stream stream, StoreResponse response, FaultDecision faults, bool head, bool keepAlive, CancellationToken ct)
    {
        var length = faults.TruncateTo is { } cut ? Math.Min(cut, response.Length) : response.Length;
        long? closeAfter = faults.CloseAfter is { } after
            ? Math.Max(0, Math.Min(after < 0 ? length / 2 : after, length - 1))
            : null;
        var keepOpen = keepAlive && closeAfter is null;

        var header = new StringBuilder();
        header.Append($"HTTP/1.1 {response.Status} {HttpStatus.Reason(response.Status)}\r\n");
        foreach (var (name, value) in response.Headers)
            header.Append($"{name}: {value}\r\n");
        if (response.RangeTotal is { } total)
            header.Append($"Content-Range: bytes {response.Offset}-{response.Offset + length - 1}/{total}\r\n");
        header.Append($"Content-Length: {length}\r\n");
        header.Append("Accept-Ranges: bytes\r\n");
        header.Append("Server: LanternStore\r\n");
        header.Append(keepOpen ? "Connection: keep-alive\r\n\r\n" : "Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.Latin1.GetBytes(header.ToString()), ct);

        var toSend = head ? 0 : closeAfter ?? length;
        var sent = await WriteBodyAsync(stream, response, toSend, ct);
        await stream.FlushAsync(ct);
        return new Outcome(sent, keepOpen);
    }

    private static async Task<long> WriteBodyAsync(Stream stream, StoreResponse response, long count, CancellationToken ct)
    {
        if (count == 0)
            return 0;
        if (response.Bytes is { } bytes)
        {
            await stream.WriteAsync(bytes.AsMemory(0, (int)count), ct);
            return count;
        }
        await using var file = new FileStream(response.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
            bufferSize: 1, useAsync: true);
        file.Position = response.Offset;
        var buffer = new byte[64 * 1024];
        long sent = 0;
        while (sent < count)
        {
            var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count - sent)), ct);
            if (read == 0)
                break;
            await stream.WriteAsync(buffer.AsMemory(0, read), ct);
            sent += read;
        }
        return sent;
    }
}
