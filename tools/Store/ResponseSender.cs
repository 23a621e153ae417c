using System.Runtime.CompilerServices;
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

    /// <summary>Sends the response; <paramref name="sent"/>, when given, counts the body bytes as they go, so a broken connection still tells how far it got.</summary>
    public static async Task<Outcome> SendAsync(
        Stream stream, StoreResponse response, FaultDecision faults, bool head, bool keepAlive, CancellationToken ct, StrongBox<long>? sent = null)
    {
        var length = faults.TruncateTo is { } cut ? Math.Min(cut, response.Length) : response.Length;
        long? closeAfter = faults.CloseAfter is { } after ? PartOf(after, length) : null;
        long? stallAfter = faults.StallAfter is { } stall ? PartOf(stall, length) : null;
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

        var toSend = head ? 0 : closeAfter ?? stallAfter ?? length;
        var body = new BodyWriter(stream, faults.Corrupt ? length / 2 : -1, faults.BytesPerSecond, sent ?? new StrongBox<long>());
        var written = await body.WriteAsync(response, toSend, ct);
        await stream.FlushAsync(ct);
        if (stallAfter is not null && !head)
            await Task.Delay(Timeout.Infinite, ct);
        return new Outcome(written, keepOpen);
    }

    // Bytes sent before a connection is closed or stalled: never the whole body, so the client sees the break.
    private static long PartOf(long requested, long length) =>
        Math.Max(0, Math.Min(requested < 0 ? length / 2 : requested, length - 1));
}
