using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Lantern.Networking;

/// <summary>
/// An HTTP GET or POST, or a read of a local file (a "file://" URL or a plain path).
/// Use:
/// <list type="number">
/// <item>create it (<see cref="Get"/>, <see cref="Post(string, byte[], string)"/>, <see cref="PostForm"/>), set headers and a time-out;</item>
/// <item><see cref="Send"/>; then await it, yield it from a routine, or block with <see cref="Wait"/>;</item>
/// <item>read <see cref="Error"/> (empty on success), <see cref="ResponseCode"/>, <see cref="Bytes"/>, <see cref="Text"/>;</item>
/// <item><see cref="Dispose"/> it, which also aborts it when still running.</item>
/// </list>
/// The transfer runs off the main thread through one shared HTTP client; completion is seen on the
/// main thread (<see cref="AsyncOperation"/>). There is no time-out unless <see cref="TimeoutSeconds"/> or
/// <see cref="IdleTimeoutSeconds"/> is set. A body can be streamed into a file instead of memory
/// (<see cref="SaveBodyTo"/>), which with a "Range" header resumes a partial download.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>The most a declared body length makes us allocate ahead; a larger body grows as it arrives.</summary>
    private const int MaxPreallocation = 16 * 1024 * 1024;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    });

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _abort = new();
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private Task? _transfer;
    private byte[] _bytes = [];
    private string? _text;
    private string _error = string.Empty;
    private long _downloaded;
    private long _expected = -1;
    private bool _disposed;
    private string? _bodyFile;
    private Exception? _bodyFileError;

    private WebRequest(string url, string method, byte[]? body, string? contentType)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Url = url;
        Method = method;
        _body = body;
        _contentType = contentType;
    }

    /// <summary>The URL or path as given.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Seconds after which the request gives up; 0 (the default) waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds without a received byte (while waiting for the answer or during the body) after which
    /// the request fails; 0 (the default) waits for ever. A slow but moving transfer is never cut.
    /// </summary>
    public float IdleTimeoutSeconds { get; set; }

    /// <summary>The file the body is streamed into (<see cref="SaveBodyTo"/>), or null.</summary>
    public string? BodyFile => _bodyFile;

    /// <summary>
    /// Once done: the error that opening or writing <see cref="BodyFile"/> raised when that ended the request
    /// (a full disk, a folder that cannot be written), so a caller can tell it from a failed transfer; else null.
    /// </summary>
    public Exception? BodyFileError => IsDone ? _bodyFileError : null;

    /// <summary>True once <see cref="Send"/> was called.</summary>
    public bool IsSent => _transfer is not null;

    /// <summary>The HTTP status code once the response arrived; 0 before, on connection failures and for files.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Why the request failed; empty on success (and while running).</summary>
    public string Error => IsDone ? _error : string.Empty;

    /// <summary>True when done without error.</summary>
    public bool IsSuccess => IsDone && _error.Length == 0;

    /// <summary>The response body once done (also for HTTP error codes); empty before.</summary>
    public byte[] Bytes
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return IsDone ? _bytes : [];
        }
    }

    /// <summary>The body read as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => IsDone ? _text ??= Assets.TextAsset.DecodeUtf8(Bytes) : string.Empty;

    /// <summary>Body bytes received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>Share of the body received: 0 to 1, 1 once done; 0 while the length is unknown.</summary>
    public override float Progress
    {
        get
        {
            if (IsDone)
                return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(0.999f, (float)DownloadedBytes / expected) : 0f;
        }
    }

    /// <summary>A GET of an http(s) URL, a "file://" URL or a plain file path.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>The full path of the file a "file://" URL or a plain path designates; null for http(s) and invalid URLs.</summary>
    public static string? LocalFilePath(string url) => WebTarget.Parse(url).FilePath;

    /// <summary>A POST of raw bytes.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        ArgumentNullException.ThrowIfNull(body);
        return new(url, "POST", body, contentType);
    }

    /// <summary>A POST of text sent as UTF-8.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body ?? throw new ArgumentNullException(nameof(body))), contentType);

    /// <summary>A POST of form fields, URL-encoded.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var encoded = string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value)));
        return Post(url, Encoding.ASCII.GetBytes(encoded), "application/x-www-form-urlencoded");
    }

    /// <summary>Adds a request header (before <see cref="Send"/>); "Content-Type" replaces the body's type.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (IsSent)
            throw new InvalidOperationException($"Cannot set header '{name}' on {Method} {Url}: the request was already sent.");
        _headers.Add(new(name, value));
    }

    /// <summary>
    /// Streams a successful body into <paramref name="path"/> instead of memory (before <see cref="Send"/>):
    /// appended to the file when the server answers 206 (a range was sent), else the file is written
    /// from its start. What arrived before a failure stays in the file, flushed; an error answer leaves
    /// the file untouched and keeps its body in <see cref="Bytes"/>.
    /// </summary>
    public void SaveBodyTo(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (IsSent)
            throw new InvalidOperationException($"Cannot save the body of {Method} {Url} to '{path}': the request was already sent.");
        _bodyFile = path;
    }

    /// <summary>A response header, or null.</summary>
    public string? GetResponseHeader(string name) => IsDone ? _responseHeaders.GetValueOrDefault(name) : null;

    /// <summary>All response headers once done (values of repeated headers joined with ", ").</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => IsDone ? _responseHeaders : new Dictionary<string, string>();

    /// <summary>Starts the transfer; returns this request so it can be awaited or yielded.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsSent)
            throw new InvalidOperationException($"{Method} {Url} was already sent.");
        // Run on the thread pool so no continuation is captured by the main thread's context:
        // a blocking Wait on the main thread must not depend on the main thread.
        _transfer = Task.Run(RunAsync);
        return this;
    }

    /// <summary>
    /// Sends the request when needed and returns a task that completes on the transfer's own thread
    /// as soon as the result is ready, without waiting for the main thread's next drain: for work that
    /// goes on off the main thread (a download pipeline). <see cref="Bytes"/>, <see cref="Error"/> and
    /// <see cref="ResponseCode"/> can be read when it completes; <see cref="AsyncOperation.Completed"/>
    /// still runs on the main thread later.
    /// </summary>
    public Task WhenTransferred()
    {
        if (!IsSent)
            Send();
        return _transfer!;
    }

    /// <summary>
    /// Blocks until the request is done (sending it first when needed); on the main thread the
    /// completion notifications then run at once. False when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool Wait(TimeSpan? timeout = null)
    {
        if (!IsSent)
            Send();
        if (!_transfer!.Wait(timeout ?? System.Threading.Timeout.InfiniteTimeSpan))
            return false;
        DeliverNow();
        return true;
    }

    /// <summary>Stops a running request; it completes with the error "aborted".</summary>
    public void Abort()
    {
        if (!_disposed)
            _abort.Cancel();
    }

    /// <summary>Aborts when still running and releases the body.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _abort.Cancel();
        _disposed = true;
        _bytes = [];
        _text = null;
        if (_transfer is null || _transfer.IsCompleted)
            _abort.Dispose();
    }

    private async Task RunAsync()
    {
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : null;
        using var idle = IdleTimeoutSeconds > 0 ? new IdleWatch(TimeSpan.FromSeconds(IdleTimeoutSeconds)) : null;
        using var linked = timeout is null && idle is null
            ? null
            : CancellationTokenSource.CreateLinkedTokenSource([_abort.Token, timeout?.Token ?? default, idle?.Token ?? default]);
        var token = linked?.Token ?? _abort.Token;
        try
        {
            var target = WebTarget.Parse(Url);
            if (target.Error is not null)
                _error = target.Error;
            else if (target.FilePath is not null)
                await ReadFileAsync(target.FilePath, idle, token).ConfigureAwait(false);
            else
                await SendHttpAsync(target.Uri!, idle, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout?.IsCancellationRequested == true && !_abort.IsCancellationRequested)
        {
            _error = $"{Method} {Url} timed out after {TimeoutSeconds} s.";
        }
        catch (OperationCanceledException) when (idle?.Token.IsCancellationRequested == true && !_abort.IsCancellationRequested)
        {
            _error = $"{Method} {Url} received nothing for {IdleTimeoutSeconds:0.###} s.";
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            _error = $"{Method} {Url} was aborted.";
        }
        catch (HttpRequestException e)
        {
            _error = $"{Method} {Url} failed: {e.Message}";
        }
        catch (Exception e) when (e == _bodyFileError)
        {
            _error = $"{Method} {Url}: the body could not be written to '{_bodyFile}': {e.Message}";
        }
        catch (IOException e)
        {
            _error = $"{Method} {Url} failed while reading: {e.Message}";
        }
        catch (UnauthorizedAccessException e)
        {
            _error = $"Cannot read '{Url}': {e.Message}";
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // A content type or header the HTTP stack refuses: without this the request would end
            // with no error text, that is as a success.
            _error = $"{Method} {Url} could not be sent: {e.Message}";
        }
        finally
        {
            MarkDone();
        }
    }

    private async Task ReadFileAsync(string path, IdleWatch? idle, CancellationToken token)
    {
        if (Method != "GET")
        {
            _error = $"Cannot {Method} to the file '{path}': only GET reads files.";
            return;
        }
        if (!File.Exists(path))
        {
            _error = $"Cannot read '{path}': the file does not exist.";
            return;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        await ReadBodyAsync(stream, stream.Length, append: false, idle, token).ConfigureAwait(false);
    }

    private async Task SendHttpAsync(Uri uri, IdleWatch? idle, CancellationToken token)
    {
        using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType!);
        }
        foreach (var (name, value) in _headers)
        {
            if (message.Content is not null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                _error = $"{Method} {Url}: header '{name}' cannot be set on a request.";
                return;
            }
        }
        using var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        ResponseCode = (int)response.StatusCode;
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            _responseHeaders[name] = string.Join(", ", values);
        idle?.Touch();
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            await ReadBodyAsync(body, response.Content.Headers.ContentLength ?? -1, append: false, idle, token, toFile: false).ConfigureAwait(false);
            _error = $"{Method} {Url} answered HTTP {ResponseCode} ({response.ReasonPhrase}).";
            return;
        }
        var append = response.StatusCode == HttpStatusCode.PartialContent;
        await ReadBodyAsync(body, response.Content.Headers.ContentLength ?? -1, append, idle, token).ConfigureAwait(false);
    }

    private async Task ReadBodyAsync(Stream stream, long length, bool append, IdleWatch? idle, CancellationToken token, bool toFile = true)
    {
        Interlocked.Exchange(ref _expected, length);
        var memory = toFile && _bodyFile is not null
            ? null
            : length > 0 ? new MemoryStream((int)Math.Min(length, MaxPreallocation)) : new MemoryStream();
        await using var file = memory is null ? OpenBodyFile(append) : null;
        var output = (Stream?)memory ?? file!;
        // Bundle reads come in bursts of many requests: the chunk buffer is borrowed, not made each time.
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(buffer.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                idle?.Touch();
                try
                {
                    await output.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                }
                catch (Exception e) when (file is not null && e is IOException or UnauthorizedAccessException)
                {
                    _bodyFileError = e;
                    throw;
                }
                Interlocked.Add(ref _downloaded, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            // What arrived stays usable for a resumed download, even when the transfer broke off.
            if (file is not null)
                await file.FlushAsync(CancellationToken.None).ConfigureAwait(false);
        }
        if (memory is not null)
            _bytes = memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    // Unbuffered: each chunk reaches the operating system as it arrives, so a process that is stopped
    // loses nothing it had received and the next attempt resumes from there.
    private FileStream OpenBodyFile(bool append)
    {
        try
        {
            return new FileStream(_bodyFile!, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _bodyFileError = e;
            throw;
        }
    }
}
