using System.Net.Sockets;

namespace Store;

/// <summary>
/// Serves the requests of one client connection in turn, until the client closes it, a fault or
/// an error ends it, it sends no complete request head in time, or the store stops.
/// </summary>
internal sealed class StoreConnection
{
    private readonly TcpClient _client;
    private readonly StoreServer _server;

    public StoreConnection(TcpClient client, StoreServer server)
    {
        _client = client;
        _server = server;
    }

    public async Task RunAsync(CancellationToken ct)
    {
        using var client = _client;
        try
        {
            var stream = client.GetStream();
            using var reader = new HttpRequestReader(stream);
            while (true)
            {
                HttpRequest? request;
                using var head = CancellationTokenSource.CreateLinkedTokenSource(ct);
                head.CancelAfter(_server.Limits.HeaderTimeout);
                try
                {
                    request = await reader.ReadAsync(ct, head.Token);
                }
                catch (OperationCanceledException) when (head.IsCancellationRequested && !ct.IsCancellationRequested)
                {
                    _server.CountTimedOut();
                    return;
                }
                catch (HttpProtocolException e)
                {
                    var refused = StoreResponse.Text(e.Status, e.Message + "\n");
                    await ResponseSender.SendAsync(stream, refused, new FaultDecision(), false, false, ct);
                    _server.Log.Add(new RequestLogEntry(DateTimeOffset.Now, "?", "?", null, e.Status, 0, null));
                    return;
                }
                if (request is null || !await _server.AnswerAsync(request, stream, ct))
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the store is stopping; nothing is left to answer.
        }
        catch (Exception e)
        {
            // Anything else (an unreadable file, say) ends this connection only; the store keeps serving.
            _server.Log.Note($"connection closed after an error: {e.GetType().Name}: {e.Message}");
        }
    }
}
