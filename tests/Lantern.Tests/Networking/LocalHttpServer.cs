/*
 * Runs a small HTTP server inside the test process. The constructor finds a port, starts the
 * listener and leaves AcceptLoop running in the background, which hands each request to the
 * caller's handler on a task of its own. Dispose cancels the token shared by the loop and the
 * handlers, then closes the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Lantern.Tests.Networking;

/// <summary>An HTTP server on 127.0.0.1 at a free port, answering with a handler; stops on dispose.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpListenerContext, CancellationToken, Task> _handler;

    public LocalHttpServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        _handler = handler;
        for (var attempt = 0; ; attempt++)
        {
            // FreePort lets go of its port before the listener takes it, so another process can
            // get in between and make Start fail.
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>A port that nothing listens on right now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the chosen number can be read only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener ends a pending wait with one of the exceptions caught
                // below, which is the loop's normal way out.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a slow request does not hold up the next one.
            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context, _stop.Token);
                    // Handlers only write; the response is completed here, or aborted when the
                    // handler is cancelled or the connection fails.
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException)
                {
                    context.Response.Abort();
                }
            });
        }
    }
}
