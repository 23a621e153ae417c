/*
 * Tests the engine's WebRequest, aliased because System.Net has a type of the same name, against a
 * real server on the loopback address. Handle chooses the answer by path, and the tests send
 * requests, let Host run until their tasks finish, then check code, error text and body. Failures
 * are expected to show up in Error while the task still completes, so awaiting a failed request
 * does not throw. Each test gets its own server and temporary folder, both removed in Dispose.
 */
using System.Net;
using System.Text;
using WebRequest = Lantern.Networking.WebRequest;

namespace Lantern.Tests.Networking;

public class WebRequestTests : EngineTest
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The cast keeps the low byte: i = 37 gives 259, stored as 3. As 7 is odd, the pattern repeats
    /// only after 256 bytes, so most lost or misplaced pieces would show in a comparison.
    /// </summary>
    private static readonly byte[] Big = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();

    private readonly LocalHttpServer _server = new(Handle);
    private readonly string _folder = Directory.CreateTempSubdirectory("lantern-web-").FullName;

    /// <summary>
    /// The server stops first so that no handler is still running when the folder and the engine
    /// go.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        // A symbolic link left by a test is removed as a link; its target is not touched.
        Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// A path without a case writes nothing, and LocalHttpServer then closes the response as an
    /// empty success.
    /// </summary>
    private static async Task Handle(HttpListenerContext context, CancellationToken stop)
    {
        var request = context.Request;
        var response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/hello":
                response.AddHeader("X-Greeting", "yes");
                await Write(response, Encoding.UTF8.GetBytes("你好, world"));
                break;
            case "/big":
                await Write(response, Big);
                break;
            case "/missing":
                response.StatusCode = 404;
                await Write(response, "nope"u8.ToArray());
                break;
            case "/broken":
                response.StatusCode = 500;
                await Write(response, []);
                break;
            case "/echo":
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                {
                    var body = await reader.ReadToEndAsync(stop);
                    // Sends the request back as method|content type|X-Token|body, so one string
                    // shows what arrived. A missing header leaves its part empty, as in
                    // "POST|application/x-www-form-urlencoded||name=...".
                    await Write(response, Encoding.UTF8.GetBytes($"{request.HttpMethod}|{request.ContentType}|{request.Headers["X-Token"]}|{body}"));
                }
                break;
            case "/slow":
                // Longer than the 30 s the tests wait, so the request can end only by time-out,
                // abort or dispose. The token cuts the delay short when the server stops.
                await Task.Delay(TimeSpan.FromSeconds(60), stop);
                break;
        }
    }

    private static async Task Write(HttpListenerResponse response, byte[] body)
    {
        // The length has to be set before the first byte goes out, because the headers leave with
        // it.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    [Fact]
    public void A_GET_completes_on_the_main_thread_with_code_headers_bytes_and_text()
    {
        using var request = WebRequest.Get(_server.Url("hello"));
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts as false, so the check also fails if Completed is never raised.
        var onMain = false;
        request.Completed += _ => onMain = Environment.CurrentManagedThreadId == mainThread;

        Host.Await(request.Send().Task, Timeout);

        Assert.True(onMain);
        Assert.True(request.IsSuccess);
        Assert.Equal((200, string.Empty, "你好, world"), (request.ResponseCode, request.Error, request.Text));
        // The server sent "X-Greeting"; the lookup has to ignore case.
        Assert.Equal("yes", request.GetResponseHeader("x-greeting"));
        Assert.Equal(1f, request.Progress);
    }

    /// <summary>
    /// An answer with an error code still counts as an answer: code and body are kept, and only
    /// IsSuccess and Error mark the failure. An empty body reads as an empty string.
    /// </summary>
    [Theory]
    [InlineData("missing", 404, "nope")]
    [InlineData("broken", 500, "")]
    public void An_HTTP_error_gives_its_code_an_error_text_and_the_body(string path, int code, string body)
    {
        using var request = WebRequest.Get(_server.Url(path)).Send();
        Host.Await(request.Task, Timeout);
        Assert.False(request.IsSuccess);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal($"GET {_server.Url(path)} answered HTTP {code} ({(code == 404 ? "Not Found" : "Internal Server Error")}).", request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void POST_sends_body_content_type_and_headers_and_form_fields_are_url_encoded()
    {
        // No content type is given, so the expected application/json is the default for a text
        // body.
        using var raw = WebRequest.Post(_server.Url("echo"), "{\"a\":1}");
        raw.SetRequestHeader("X-Token", "t1");
        // The value holds & and =, which would split the pair if sent as they are; they must
        // arrive as %26 and %3D, and the name as percent-encoded UTF-8.
        using var form = WebRequest.PostForm(_server.Url("echo"), [new("name", "小明"), new("q", "a&b=c")]);
        raw.Send();
        form.Send();
        Host.Await(Task.WhenAll(raw.Task, form.Task), Timeout);

        Assert.Equal("POST|application/json|t1|{\"a\":1}", raw.Text);
        Assert.Equal("POST|application/x-www-form-urlencoded||name=%E5%B0%8F%E6%98%8E&q=a%26b%3Dc", form.Text);
        // Headers are fixed once the request has been sent; a late change throws instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => raw.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void A_request_that_cannot_be_built_fails_with_an_error_instead_of_succeeding()
    {
        using var badType = WebRequest.Post(_server.Url("echo"), [1], "not a type");
        using var badHeader = WebRequest.Post(_server.Url("echo"), [1]);
        // A space is not allowed in a header name, so this request fails while it is being built,
        // before it reaches the server.
        badHeader.SetRequestHeader("Content-Bad Name", "x");
        badType.Send();
        badHeader.Send();
        Host.Await(Task.WhenAll(badType.Task, badHeader.Task), Timeout);

        Assert.All(new[] { badType, badHeader }, request =>
        {
            Assert.False(request.IsSuccess);
            Assert.StartsWith($"POST {_server.Url("echo")} could not be sent: ", request.Error);
            // Waiting for a request that has already failed returns true: Wait reports that it
            // ended, not that it succeeded.
            Assert.True(request.Wait(Timeout));
        });
    }

    /// <summary>
    /// Two cases break the file and one breaks the transfer. "full" links the path to /dev/full,
    /// where writes fail for lack of space; "folder" puts a directory where the file should go;
    /// "refused" uses a port with no listener, so no body ever arrives.
    /// </summary>
    [Theory]
    [InlineData("written")]
    [InlineData("full")]
    [InlineData("folder")]
    [InlineData("refused")]
    public void A_body_saved_to_a_file_that_cannot_be_written_fails_as_the_files_error_and_a_failed_transfer_does_not(string how)
    {
        var file = Path.Combine(_folder, "body.bin");
        if (how == "full")
            File.CreateSymbolicLink(file, "/dev/full");
        else if (how == "folder")
            Directory.CreateDirectory(file);
        using var request = WebRequest.Get(how == "refused" ? $"http://127.0.0.1:{LocalHttpServer.FreePort()}/big" : _server.Url("big"));
        request.SaveBodyTo(file);

        Host.Await(request.Send().Task, Timeout);

        switch (how)
        {
            case "written":
                Assert.True(request.IsSuccess);
                Assert.Equal(Big, File.ReadAllBytes(file));
                Assert.Null(request.BodyFileError);
                break;
            case "refused":
                Assert.StartsWith("GET ", request.Error);
                // BodyFileError stays null when the network is at fault, which lets a caller tell
                // a disk problem from a failed transfer.
                Assert.Null(request.BodyFileError);
                break;
            default:
                // Reached by "full" and "folder". The error text names the URL and the file and
                // ends with the message of the exception kept in BodyFileError.
                Assert.Equal($"GET {_server.Url("big")}: the body could not be written to '{file}': {request.BodyFileError!.Message}", request.Error);
                Assert.True(request.BodyFileError is IOException or UnauthorizedAccessException);
                break;
        }
    }

    [Fact]
    public void A_refused_connection_gives_an_error_text_and_no_code()
    {
        var url = $"http://127.0.0.1:{LocalHttpServer.FreePort()}/x";
        using var request = WebRequest.Get(url).Send();
        Host.Await(request.Task, Timeout);
        // Code 0 means that no HTTP answer came. Bytes is then empty and can still be read.
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith($"GET {url} failed: ", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void A_time_out_is_applied_only_when_set_and_abort_and_dispose_end_a_running_request()
    {
        using var timed = WebRequest.Get(_server.Url("slow"));
        timed.TimeoutSeconds = 1;
        Host.Await(timed.Send().Task, Timeout);
        Assert.Equal($"GET {_server.Url("slow")} timed out after 1 s.", timed.Error);

        // Has no using, because its state is checked both before and after Dispose.
        var untimed = WebRequest.Get(_server.Url("slow")).Send();
        Host.Step(3);
        Thread.Sleep(200);
        Host.Step();
        // Frames and 200 ms pass without ending the request; with TimeoutSeconds left alone, no
        // short limit applies.
        Assert.False(untimed.IsDone);
        untimed.Abort();
        Host.Await(untimed.Task, Timeout);
        Assert.Equal($"GET {_server.Url("slow")} was aborted.", untimed.Error);
        untimed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => untimed.Bytes);

        var disposed = WebRequest.Get(_server.Url("slow")).Send();
        // Disposing a running request counts as an abort: its task finishes, so nobody waits
        // forever. Error stays readable afterwards, while Bytes throws, as checked above.
        disposed.Dispose();
        Assert.True(disposed.Wait(Timeout));
        Assert.EndsWith("was aborted.", disposed.Error);
    }

    [Fact]
    public void Files_are_read_by_file_URL_and_by_plain_path_and_a_missing_file_is_an_error()
    {
        // The space tells the two forms apart: the file URL carries it as %20 and has to be
        // decoded, while the plain path is used as it is.
        var path = Path.Combine(_folder, "with space", "data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Big);

        using var byUrl = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        using var byPath = WebRequest.Get(path).Send();
        using var missing = WebRequest.Get(Path.Combine(_folder, "none.bin")).Send();
        using var post = WebRequest.Post(path, [1]).Send();
        Host.Await(Task.WhenAll(byUrl.Task, byPath.Task, missing.Task, post.Task), Timeout);

        Assert.Equal(Big, byUrl.Bytes);
        Assert.Equal(Big, byPath.Bytes);
        // A file read involves no HTTP answer, so the code stays 0 even on success; an empty Error
        // marks it as good.
        Assert.Equal((0, string.Empty), (byPath.ResponseCode, byPath.Error));
        Assert.Equal($"Cannot read '{Path.Combine(_folder, "none.bin")}': the file does not exist.", missing.Error);
        Assert.Contains("only GET reads files", post.Error);
    }

    /// <summary>
    /// Both URLs are refused without a connection: the first for its scheme, the second because it
    /// has no host. The reason is given in Error rather than thrown from Get or Send.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/x", "uses the scheme 'ftp'")]
    [InlineData("http://", "is not a valid URL")]
    public void Unsupported_or_malformed_URLs_give_an_error(string url, string expected)
    {
        using var request = WebRequest.Get(url).Send();
        Assert.True(request.Wait(Timeout));
        Assert.Contains(expected, request.Error);
    }

    [Fact]
    public void A_blocking_wait_on_the_main_thread_completes_at_once_and_progress_reaches_one()
    {
        using var request = WebRequest.Get(_server.Url("big"));
        var notified = 0;
        request.Completed += _ => notified++;
        Assert.Equal(0f, request.Progress);

        // Wait is called without Send or Task before it and blocks the thread that would otherwise
        // run the frames, so it has to bring the request to its end and raise Completed itself.
        Assert.True(request.Wait(Timeout));

        Assert.Equal(1, notified);
        Assert.True(request.Task.IsCompletedSuccessfully);
        Assert.Equal(Big, request.Bytes);
        Assert.Equal(Big.Length, request.DownloadedBytes);
        // A later frame must not raise Completed a second time.
        Host.Step();
        Assert.Equal(1, notified);
    }

    /// <summary>
    /// Downloads Url in a routine and leaves the text in Result, where a value other than null
    /// tells the test that the routine has finished.
    /// </summary>
    private sealed class Downloader : ScriptComponent
    {
        public string Url = string.Empty;
        public string? Result;

        private void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            using var request = WebRequest.Get(Url);
            // Yielding the request suspends the routine until it is done. Text is read before the
            // using block disposes the request.
            yield return request.Send();
            Result = request.Text;
        }
    }

    [Fact]
    public void A_routine_yielding_a_request_resumes_when_it_is_done()
    {
        var downloader = new SceneObject("d").AddComponent<Downloader>();
        // Set after AddComponent and still in time, because Start runs with a later frame.
        downloader.Url = _server.Url("hello");
        // At most 3000 frames with 5 ms of sleep each, so it gives up after roughly 15 seconds.
        Assert.True(Host.RunUntil(() => downloader.Result is not null, maxFrames: 3000, sleepMs: 5));
        Assert.Equal("你好, world", downloader.Result);
    }
}
