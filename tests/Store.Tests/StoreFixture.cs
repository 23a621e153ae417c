/*
 * Gives each test its own store: xUnit builds a new instance per test, and the constructor fills a
 * fresh temporary folder, starts the server on its "served" subfolder and points an HttpClient at
 * it. Derived tests send requests through SendAsync, or through RawAsync when the exact bytes
 * matter.
 */
using System.Net.Sockets;
using System.Text;

namespace Store.Tests;

/// <summary>A store over a temporary folder with a few files, and clients to talk to it.</summary>
public abstract class StoreFixture : IDisposable
{
    protected static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    protected StoreFixture()
    {
        Folder = Directory.CreateTempSubdirectory("store-tests-").FullName;
        Directory.CreateDirectory(Path.Combine(Folder, "served", "Main"));
        Write("Main/VersionLogs.txt", "2025-01-01|3|False\nmain_a.bundle|10|123\n");
        Write("Main/main_a.bundle", Body);
        Write("Main/shader_main", [1, 2, 3]);
        Write("Version/version.json", "{\"version\":\"1.0.0\",\"msg\":\"更新\"}");
        Write("Sprite/icon.png", [0x89, 0x50, 0x4E, 0x47]);
        Write("with space/a b.txt", "spaced");
        // Lies beside "served", not in it, so a response carrying this text means a request got
        // out of the root.
        File.WriteAllText(Path.Combine(Folder, "secret.txt"), "outside");
        Server = StoreServer.Start(Path.Combine(Folder, "served"));
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl), Timeout = Timeout };
    }

    /// <summary>The 256 bytes 0..255 of "Main/main_a.bundle".</summary>
    protected static byte[] Body { get; } = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    protected string Folder { get; }

    protected StoreServer Server { get; }

    protected HttpClient Http { get; }

    public void Dispose()
    {
        // The server stops before the folder is deleted, so it is no longer using the files when
        // they go.
        Http.Dispose();
        Server.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    protected void Write(string relative, byte[] bytes)
    {
        // The relative path must not start with a slash, or Path.Combine would ignore the folder.
        var path = Path.Combine(Folder, "served", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    protected async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? range = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // Skipping validation lets malformed ranges such as "bytes=x-" be sent as written.
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);
        return await Http.SendAsync(request).WaitAsync(Timeout);
    }

    /// <summary>Sends raw request bytes, so targets that clients would clean up reach the store as written.</summary>
    protected async Task<string> RawAsync(string requestHead)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", Server.Port).WaitAsync(Timeout);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(requestHead)).AsTask().WaitAsync(Timeout);
        // Reading ends when the store closes the connection, so requests should carry "Connection:
        // close" unless the store hangs up by itself. Latin-1 keeps one character per byte.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        return await reader.ReadToEndAsync().WaitAsync(Timeout);
    }

    /// <summary>
    /// "HTTP/1.1 404 Not Found" splits to "404" at index 1; an empty response throws and fails the
    /// test.
    /// </summary>
    protected static int StatusOf(string rawResponse) => int.Parse(rawResponse.Split(' ')[1]);
}
