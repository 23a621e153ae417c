using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Store.Tests;

/// <summary>Connection floods: the store stays within its limits and keeps answering ordinary requests.</summary>
public sealed class FloodTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    private static readonly StoreLimits Tight = new() { MaxConnections = 64, HeaderTimeout = TimeSpan.FromMilliseconds(300) };

    private readonly string _folder = Directory.CreateTempSubdirectory("store-flood-").FullName;

    public FloodTests() => File.WriteAllText(Path.Combine(_folder, "a.txt"), "whole");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Twenty_thousand_connections_from_a_flood_leave_the_store_within_its_limits_and_answering()
    {
        using var server = StoreServer.Start(_folder, limits: Tight);
        const int total = 20_000;
        const int clients = 8;
        const int heldPerClient = 50;

        // Each client holds at most its share open; half of the connections send an unfinished head.
        var opened = await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var held = new Queue<Socket>();
            var count = 0;
            for (var i = c; i < total; i += clients, count++)
            {
                var socket = await ConnectAsync(server.Port);
                if (i % 2 == 0)
                    socket.Send("GET /a.txt HTTP/1.1\r\nHost: x\r\n"u8);
                held.Enqueue(socket);
                if (held.Count > heldPerClient)
                    Reset(held.Dequeue());
            }
            return (count, held);
        })));

        Assert.Equal(total, opened.Sum(o => o.count));
        Assert.InRange(server.PeakConnections, 1, Tight.MaxConnections);
        Assert.True(server.RefusedConnections > 0);
        // With the flood's last connections still open, an ordinary client is answered once the idle ones time out.
        var statuses = new List<int>();
        using (var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = Timeout })
        {
            var deadline = Stopwatch.StartNew();
            while (statuses.LastOrDefault() != 200 && deadline.Elapsed < Timeout)
            {
                using var response = await http.GetAsync("a.txt");
                statuses.Add((int)response.StatusCode);
                if (statuses[^1] == 200)
                    Assert.Equal("whole", await response.Content.ReadAsStringAsync());
                else
                    await Task.Delay(50);
            }
        }
        Assert.Equal(200, statuses[^1]);
        Assert.All(statuses[..^1], s => Assert.Equal(503, s));
        // The flood's last connections hold no whole head: they are closed once their time is up (the
        // ordinary client may have been answered before that).
        Assert.True(SpinWait.SpinUntil(() => server.TimedOutConnections > 0, Timeout));
        foreach (var socket in opened.SelectMany(o => o.held))
            Reset(socket);
    }

    public static TheoryData<string, int, int> SlowHeads => new()
    {
        { "nothing sent", 0, 0 },
        { "half a head", 1, 0 },
        { "a head trickled a byte at a time", 200, 40 },
    };

    [Theory]
    [MemberData(nameof(SlowHeads))]
    public async Task A_connection_without_a_whole_request_head_in_time_is_closed(string what, int bytes, int pauseMs)
    {
        using var server = StoreServer.Start(_folder, limits: Tight with { HeaderTimeout = TimeSpan.FromMilliseconds(400) });
        using var socket = await ConnectAsync(server.Port);
        var head = Encoding.ASCII.GetBytes("GET /a.txt HTTP/1.1\r\nHost: x\r\nX-Pad: " + new string('p', 300));
        var closed = Stopwatch.StartNew();
        for (var i = 0; i < bytes && socket.Connected; i++)
        {
            try
            {
                socket.Send(bytes == 1 ? head : head.AsSpan(i, 1));
            }
            catch (SocketException)
            {
                break;
            }
            if (pauseMs > 0)
                await Task.Delay(pauseMs);
        }

        var buffer = new byte[256];
        int read;
        try
        {
            read = await socket.ReceiveAsync(buffer).WaitAsync(Timeout);
        }
        catch (SocketException)
        {
            read = 0;
        }

        Assert.Equal(0, read);
        Assert.True(closed.Elapsed < TimeSpan.FromSeconds(20), what);
        Assert.Equal(1, server.TimedOutConnections);
    }

    [Fact]
    public async Task A_flood_at_a_low_descriptor_limit_leaves_the_store_accepting()
    {
        var store = typeof(StoreServer).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo("/bin/sh")
        {
            ArgumentList = { "-c", "ulimit -n 96 && exec \"$0\" \"$@\"", dotnet, store, _folder, "--port", "0", "--quiet", "--header-timeout", "60000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Timeout) ?? "";
            var port = int.Parse(Regex.Match(line, @"127\.0\.0\.1:(\d+)/").Groups[1].Value);
            var flood = new List<Socket>();
            for (var i = 0; i < 200; i++)
                flood.Add(await ConnectAsync(port));
            // Give the store time to take (or fail to take) what it can while the flood holds on.
            await Task.Delay(300);
            flood.ForEach(Reset);

            // The store closes the flood's connections as it reads their resets; until it has, a request may
            // still meet the limit and be dropped. Accepting again is what matters, so it is asked for a while.
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromSeconds(10) };
            var until = Stopwatch.StartNew();
            string? answer = null;
            while (answer is null)
            {
                try
                {
                    answer = await http.GetStringAsync("a.txt");
                }
                catch (HttpRequestException) when (until.Elapsed < TimeSpan.FromSeconds(15))
                {
                    await Task.Delay(100);
                }
            }
            Assert.Equal("whole", answer);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    private static async Task<Socket> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port)).WaitAsync(Timeout);
        return socket;
    }

    // A reset leaves no socket waiting out its close on either side, so the flood does not use up loopback ports.
    private static void Reset(Socket socket)
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Dispose();
    }
}
