/*
 * Covers how the store serves plain files: types and lengths, HEAD, byte ranges, and the refusals
 * 400, 404, 405 and 416. Tests use the files that StoreFixture writes, mainly the 256-byte
 * main_a.bundle, whose byte values equal their offsets. Most go through HttpClient; raw requests
 * are used to see the exact response text or to send something malformed.
 */
using System.Net;

namespace Store.Tests;

public sealed class StaticFileTests : StoreFixture
{
    /// <summary>
    /// Lengths are in bytes, not characters: version.json counts 34 because its two Chinese
    /// characters take three bytes each in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("/Main/VersionLogs.txt", "text/plain; charset=utf-8", 40)]
    [InlineData("/Version/version.json", "application/json; charset=utf-8", 34)]
    [InlineData("/Sprite/icon.png", "image/png", 4)]
    [InlineData("/Main/main_a.bundle", "application/octet-stream", 256)]
    [InlineData("/Main/shader_main", "application/octet-stream", 3)]
    [InlineData("/with%20space/a%20b.txt", "text/plain; charset=utf-8", 6)]
    public async Task Get_serves_the_file_with_its_length_and_type(string path, string type, int length)
    {
        using var response = await SendAsync(HttpMethod.Get, path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.ToString());
        Assert.Equal(length, response.Content.Headers.ContentLength);
        // The leading slash must go, since Path.Combine drops the root when its second part is
        // itself rooted.
        var expected = File.ReadAllBytes(Path.Combine(Server.Root, Uri.UnescapeDataString(path).TrimStart('/')));
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Head_gives_the_headers_of_get_without_a_body()
    {
        var raw = await RawAsync("HEAD /Main/main_a.bundle HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        Assert.Equal(200, StatusOf(raw));
        Assert.Contains("Content-Length: 256\r\n", raw);
        Assert.Contains("Accept-Ranges: bytes\r\n", raw);
        // Ending at the blank line shows that no body followed, although Content-Length still
        // announces 256.
        Assert.EndsWith("\r\n\r\n", raw);
    }

    /// <summary>
    /// A suffix range counts from the end: -10 starts at 256 - 10 = 246. Ends beyond the file are
    /// cut to it, so 200-9999 gives bytes 200 to 255, which is 56, and -9999 gives the whole file.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-3", 0, 4)]
    [InlineData("bytes=250-", 250, 6)]
    [InlineData("bytes=-10", 246, 10)]
    [InlineData("bytes=100-100", 100, 1)]
    [InlineData("bytes=200-9999", 200, 56)]
    [InlineData("bytes=-9999", 0, 256)]
    public async Task A_byte_range_is_answered_with_206_and_exactly_those_bytes(string range, int start, int length)
    {
        using var response = await SendAsync(HttpMethod.Get, "/Main/main_a.bundle", range);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The end in Content-Range is inclusive, hence the minus one: start 250 and length 6 give
        // "bytes 250-255/256".
        Assert.Equal($"bytes {start}-{start + length - 1}/256", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(Body.AsSpan(start, length).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// These are well formed but select nothing: the last offset is 255, so 256 is already past it,
    /// and -0 asks for the last zero bytes.
    /// </summary>
    [Theory]
    [InlineData("bytes=256-")]
    [InlineData("bytes=1000-2000")]
    [InlineData("bytes=-0")]
    public async Task A_range_past_the_end_is_refused_with_416(string range)
    {
        using var response = await SendAsync(HttpMethod.Get, "/Main/main_a.bundle", range);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */256", response.Content.Headers.ContentRange!.ToString());
    }

    /// <summary>
    /// Several ranges, a reversed range, an unknown unit and a non-number get 200 and the full
    /// body, unlike the valid but unsatisfiable ranges above, which get 416.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("bytes=5-2")]
    [InlineData("items=0-1")]
    [InlineData("bytes=x-")]
    public async Task A_range_the_store_does_not_serve_is_ignored_and_the_whole_file_sent(string range)
    {
        using var response = await SendAsync(HttpMethod.Get, "/Main/main_a.bundle", range);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(Body, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/Main/missing.bundle", HttpStatusCode.NotFound)]
    [InlineData("/Main", HttpStatusCode.NotFound)]
    [InlineData("/", HttpStatusCode.NotFound)]
    public async Task Missing_files_and_folders_give_404(string path, HttpStatusCode status)
    {
        using var response = await SendAsync(HttpMethod.Get, path);

        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task Other_methods_on_files_are_refused_with_405()
    {
        using var response = await Http.PostAsync("/Main/main_a.bundle", new StringContent("x")).WaitAsync(Timeout);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        // HttpClient files Allow under the content headers, so it is read from there rather than
        // from the response.
        Assert.Equal("GET, HEAD", string.Join(", ", response.Content.Headers.Allow));
    }

    [Fact]
    public async Task One_connection_carries_many_requests_and_a_query_is_ignored()
    {
        for (var i = 0; i < 20; i++)
        {
            using var response = await SendAsync(HttpMethod.Get, $"/Main/shader_main?n={i}");
            Assert.Equal([1, 2, 3], await response.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task A_malformed_request_gets_400()
    {
        // The request has no Connection header, yet RawAsync reads until the connection closes, so
        // this also needs the store to hang up after its 400.
        var raw = await RawAsync("NONSENSE\r\n\r\n");

        Assert.Equal(400, StatusOf(raw));
    }

    [Fact]
    public async Task A_file_replaced_while_serving_is_read_afresh()
    {
        // The store has been running since the fixture's constructor. The new content is also
        // shorter, two bytes instead of three, so an old length would show as well.
        Write("Main/shader_main", [9, 9]);

        using var response = await SendAsync(HttpMethod.Get, "/Main/shader_main");

        Assert.Equal([9, 9], await response.Content.ReadAsByteArrayAsync());
    }
}
