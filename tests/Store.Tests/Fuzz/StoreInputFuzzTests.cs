/*
 * Checks that damaged input is refused in expected ways. Two tests hand mutated bytes straight to
 * a parser, the request reader or the play-time loader, and name the exceptions that count as a
 * refusal. The third sends mutated requests over TCP to the fixture's running store, then asks it
 * for an ordinary file. The tests share one fixed seed, so a failing input can be met again.
 */
using System.Text;
using Fuzzing;

namespace Store.Tests.Fuzz;

/// <summary>Seeded mutations of request heads and play-time configurations fed to the store's readers; the counts are in each test.</summary>
[Trait("Category", "Fuzz")]
public sealed class StoreInputFuzzTests : StoreFixture
{
    private const int Seed = 24;

    [Fact]
    public void Request_heads_and_bodies()
    {
        byte[][] examples =
        [
            Encoding.Latin1.GetBytes("GET /Main/main_a.bundle?x=1 HTTP/1.1\r\nHost: 127.0.0.1\r\nRange: bytes=0-9\r\n\r\nHEAD / HTTP/1.0\r\n\r\n"),
            Encoding.Latin1.GetBytes("POST /anti-addiction/v1/clients/c/users/u/playable HTTP/1.1\r\nContent-Length: 5\r\n\r\nhello"),
            Encoding.Latin1.GetBytes("POST /p HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n5;x=y\r\nhello\r\n0\r\nTrailer: t\r\n\r\n"),
        ];

        var refused = FuzzRun.Run("request head", Seed, 5000, examples, bytes =>
        {
            using var reader = new HttpRequestReader(new MemoryStream(bytes));
            // A null request ends the loop, and eight requests is the cap for one input. The first
            // example holds a GET followed by a HEAD, so a second pass reads what the first
            // request left in the stream.
            for (var requests = 0; requests < 8 && reader.ReadAsync(default, default).GetAwaiter().GetResult() is { } request; requests++)
                Assert.StartsWith("/", request.Path);
        }, e => e is HttpProtocolException or EndOfStreamException);

        // At least one refusal is required: a run that refused nothing would suggest that the
        // mutations never reached the error paths.
        Assert.InRange(refused, 1, 5000);
    }

    [Fact]
    public async Task Mutated_requests_sent_to_a_running_store_are_answered_or_closed_and_it_keeps_serving()
    {
        var example = Encoding.Latin1.GetBytes("GET /Main/main_a.bundle HTTP/1.1\r\nHost: x\r\nRange: bytes=2-5\r\nConnection: close\r\n\r\n");
        // One generator serves the whole loop, so the inputs differ from each other, and input i
        // depends on the draws made before it.
        var random = new Random(Seed);
        for (var i = 0; i < 200; i++)
        {
            var mutated = FuzzRun.Mutate(example, random);
            var answer = await SendAndCloseAsync(mutated);
            Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 ", StringComparison.Ordinal), $"input {i}: {answer}");
        }

        using var response = await SendAsync(HttpMethod.Get, "/Main/main_a.bundle");
        Assert.Equal(Body, await response.Content.ReadAsByteArrayAsync());
    }

    // The sending side is closed after the bytes, as a client that gave up would, so a head cut short ends at once.
    private async Task<string> SendAndCloseAsync(byte[] request)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Server.Port).WaitAsync(Timeout);
        var stream = tcp.GetStream();
        await stream.WriteAsync(request).AsTask().WaitAsync(Timeout);
        tcp.Client.Shutdown(System.Net.Sockets.SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        try
        {
            return await reader.ReadToEndAsync().WaitAsync(Timeout);
        }
        catch (IOException)
        {
            // A connection reset counts as closed without an answer, and text read before it is
            // dropped. A timeout is not caught here, so a store that hangs fails the test.
            return "";
        }
    }

    [Fact]
    public void Play_time_configurations()
    {
        var path = Path.Combine(Folder, "playtime.json");
        byte[][] examples = [Encoding.UTF8.GetBytes("""
            {"client": "c", "token": "Bearer t", "default": {"status": 200, "can_play": true, "remain_time": 3600},
             "users": {"u1": {"status": 503, "body": "busy"}, "u2": {"success": false, "code": 7, "message": "未成年", "restrict_type": 1}}}
            """)];

        var refused = FuzzRun.Run("play-time configuration", Seed, 3000, examples, bytes =>
        {
            File.WriteAllBytes(path, bytes);
            Server.PlayTime.Load(path);
        }, e => e is InvalidDataException);

        Assert.InRange(refused, 1, 3000);
    }
}
