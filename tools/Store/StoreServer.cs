using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Store;

/// <summary>
/// A static file store on 127.0.0.1: serves one folder over HTTP/1.1 (GET, HEAD, single byte
/// ranges), answers the login service (accounts and the play-time check), logs each request and injects faults for tests.
/// Life cycle: <see cref="Start"/> listens at once; <see cref="Dispose"/> stops listening and
/// closes every open connection. It keeps accepting after a failed accept (out of descriptors, say)
/// and serves no more connections at once than its <see cref="StoreLimits"/> allow.
/// </summary>
public sealed class StoreServer : IDisposable
{
    /// <summary>The port the command listens on when none is given.</summary>
    public const int DefaultPort = 17800;

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    // A failed accept (no descriptor left) is tried again after this pause rather than at once in a busy loop.
    private static readonly TimeSpan AcceptRetry = TimeSpan.FromMilliseconds(50);

    private static readonly byte[] Busy = System.Text.Encoding.ASCII.GetBytes(
        "HTTP/1.1 503 Service Unavailable\r\nContent-Type: text/plain\r\nContent-Length: 11\r\nRetry-After: 1\r\nConnection: close\r\n\r\nstore busy\n");

    private readonly TcpListener _listener;
    private readonly StaticFileResponder? _files;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<TcpClient, Task> _connections = new();
    private readonly Task _acceptLoop;
    private int _answering;
    private int _peakAnswering;
    private int _open;
    private int _peakOpen;
    private long _refused;
    private long _timedOut;
    private long _acceptFailures;

    private StoreServer(string root, TcpListener listener, StoreLimits limits)
    {
        Root = root;
        Limits = limits;
        ConnectionCap = Math.Min(limits.MaxConnections, DescriptorLimit.Connections());
        _listener = listener;
        _files = root.Length == 0 ? null : new StaticFileResponder(root);
        PlayTime = new PlayTimeService(Accounts.Book);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // On the thread pool: started from a thread with a synchronisation context (a game's main
        // thread), the loop's continuations would wait for that thread, and a blocking Dispose there
        // would wait for them.
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>The full path of the served folder; empty when the store answers the login service alone (<see cref="StartServices"/>).</summary>
    public string Root { get; }

    /// <summary>The port listened on (the one chosen by the system when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>The store's address, ending in "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Faults injected into the answers.</summary>
    public FaultPlan Faults { get; } = new();

    /// <summary>The requests answered.</summary>
    public RequestLog Log { get; } = new();

    /// <summary>The play-time check and its scripted answers.</summary>
    public PlayTimeService PlayTime { get; }

    /// <summary>The login service: accounts, sessions, real-name checks, play time, notices, events.</summary>
    public AccountService Accounts { get; } = new();

    /// <summary>The limits this store serves under.</summary>
    public StoreLimits Limits { get; }

    /// <summary>The connections served at once: <see cref="StoreLimits.MaxConnections"/>, or fewer when the process's descriptor limit leaves room for fewer.</summary>
    public int ConnectionCap { get; }

    /// <summary>The most connections served at the same time since the start.</summary>
    public int PeakConnections => Volatile.Read(ref _peakOpen);

    /// <summary>Connections answered 503 and closed because <see cref="StoreLimits.MaxConnections"/> were being served.</summary>
    public long RefusedConnections => Interlocked.Read(ref _refused);

    /// <summary>Connections closed because no complete request head came within <see cref="StoreLimits.HeaderTimeout"/>.</summary>
    public long TimedOutConnections => Interlocked.Read(ref _timedOut);

    /// <summary>Accepts that failed (and were tried again).</summary>
    public long AcceptFailures => Interlocked.Read(ref _acceptFailures);

    /// <summary>The requests being answered now (an answer is logged just before it stops counting).</summary>
    public int RequestsInFlight => Volatile.Read(ref _answering);

    /// <summary>The most requests being answered at the same time since the start or <see cref="ResetPeak"/>.</summary>
    public int PeakConcurrentRequests => Volatile.Read(ref _peakAnswering);

    /// <summary>Starts counting <see cref="PeakConcurrentRequests"/> again from the requests answered now.</summary>
    public void ResetPeak() => Volatile.Write(ref _peakAnswering, Volatile.Read(ref _answering));

    /// <summary>Serves <paramref name="folder"/> on 127.0.0.1:<paramref name="port"/> (0: any free port) under <paramref name="limits"/> (the defaults when null).</summary>
    public static StoreServer Start(string folder, int port = 0, StoreLimits? limits = null) => Listen(RootOf(folder), port, limits);

    /// <summary>
    /// Answers the login service (accounts and the play-time check) alone on 127.0.0.1:<paramref name="port"/>,
    /// serving no files: the stand-in of the login vendor's servers beside a release store of somebody else's.
    /// </summary>
    public static StoreServer StartServices(int port = 0, StoreLimits? limits = null) => Listen("", port, limits);

    private static StoreServer Listen(string root, int port, StoreLimits? limits)
    {
        limits ??= new StoreLimits();
        limits.Check();
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            throw new IOException($"The store cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        return new StoreServer(root, listener, limits);
    }

    /// <summary>
    /// Keeps the login service's accounts in <paramref name="folder"/>, which must lie outside the served
    /// folder (the accounts file would otherwise be served to anybody).
    /// </summary>
    /// <exception cref="ArgumentException">The folder is the served folder or inside it.</exception>
    /// <exception cref="InvalidDataException">The accounts file there cannot be read.</exception>
    public void KeepAccountsIn(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        if (Root.Length > 0 && (full == Root || full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            throw new ArgumentException($"The accounts folder '{folder}' lies inside the served folder '{Root}'.", nameof(folder));
        Accounts.Book.Open(full);
    }

    /// <summary>Stops listening, closes open connections and waits briefly for them to end.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _connections.Keys)
            client.Dispose();
        Task.WhenAll([_acceptLoop, .. _connections.Values]).Wait(StopWait);
        _stop.Dispose();
    }

    /// <summary>Answers one request; false when the connection must be closed afterwards.</summary>
    internal async Task<bool> AnswerAsync(HttpRequest request, Stream stream, CancellationToken ct)
    {
        var faults = Faults.Take(request.Path);
        var status = 0;
        var sent = new StrongBox<long>();
        var answering = Interlocked.Increment(ref _answering);
        for (var peak = _peakAnswering; answering > peak; peak = _peakAnswering)
            Interlocked.CompareExchange(ref _peakAnswering, answering, peak);
        try
        {
            if (faults.Delay > TimeSpan.Zero)
                await Task.Delay(faults.Delay, ct);
            if (faults.IgnoreRange)
                request.Headers.Remove("Range");
            var response = faults.FailStatus is { } failure
                ? StoreResponse.Text(failure, $"injected failure {failure} for '{request.Path}'\n")
                : PlayTimeService.Handles(request.Path) ? PlayTime.Respond(request)
                : AccountService.Handles(request.Path) ? Accounts.Respond(request)
                : _files?.Respond(request) ?? StoreResponse.Text(404, $"this address serves the login service only, no file '{request.Path}'\n");
            status = response.Status;
            var outcome = await ResponseSender.SendAsync(stream, response, faults, request.IsHead, request.KeepAlive, ct, sent);
            return outcome.KeepOpen;
        }
        finally
        {
            Log.Add(new RequestLogEntry(DateTimeOffset.Now, request.Method, request.Path, request.Header("Range"),
                status, sent.Value, faults.Description));
            Interlocked.Decrement(ref _answering);
        }
    }

    private static string RootOf(string folder)
    {
        var info = new DirectoryInfo(Path.GetFullPath(folder));
        if (!info.Exists)
            throw new DirectoryNotFoundException($"The store's folder '{folder}' does not exist.");
        var root = info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(true)!.FullName;
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    internal void CountTimedOut() => Interlocked.Increment(ref _timedOut);

    private async Task AcceptLoopAsync()
    {
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(ct);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException || ct.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException e)
            {
                // Out of descriptors or a connection reset before it was taken: the listener still works.
                if (Interlocked.Increment(ref _acceptFailures) == 1)
                    Log.Note($"accept failed, trying again: {e.SocketErrorCode}: {e.Message}");
                try
                {
                    await Task.Delay(AcceptRetry, ct);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                continue;
            }
            var open = Interlocked.Increment(ref _open);
            if (open > ConnectionCap)
            {
                Interlocked.Decrement(ref _open);
                Refuse(client);
                continue;
            }
            for (var peak = _peakOpen; open > peak; peak = _peakOpen)
                Interlocked.CompareExchange(ref _peakOpen, open, peak);
            client.NoDelay = true;
            // Registered before it starts, so a connection that ends at once is still removed.
            var serve = new Task<Task>(() => ServeAsync(client, ct));
            _connections[client] = serve.Unwrap();
            serve.Start(TaskScheduler.Default);
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken ct)
    {
        try
        {
            await new StoreConnection(client, this).RunAsync(ct);
        }
        finally
        {
            _connections.TryRemove(client, out _);
            Interlocked.Decrement(ref _open);
        }
    }

    // Costs the accept loop no wait: the short answer fits the socket's send buffer, or is dropped.
    private void Refuse(TcpClient client)
    {
        Interlocked.Increment(ref _refused);
        using (client)
        {
            try
            {
                client.Client.Blocking = false;
                client.Client.Send(Busy, SocketFlags.None, out _);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // The client is gone already.
            }
        }
    }
}
