/*
 * Checks the faults a test can plant in the store server: error statuses, cut connections,
 * shortened bodies and delays. Each test arms a fault for a path, sends requests, and compares the
 * answers with the fixture's 256-byte Body. Where a count is given, the fault is used up after
 * that many requests and normal service resumes, so the order of requests matters.
 */
using System.Diagnostics;
using System.Net;

namespace Store.Tests;

public sealed class FaultTests : StoreFixture
{
    private const string Bundle = "/Main/main_a.bundle";

    [Theory]
    [InlineData(1, 404)]
    [InlineData(2, 500)]
    [InlineData(3, 503)]
    public async Task Fail_first_answers_the_first_requests_with_the_status_then_serves(int count, int status)
    {
        Server.Faults.FailFirst(Bundle, count, status);

        for (var i = 0; i < count; i++)
        {
            using var failed = await SendAsync(HttpMethod.Get, Bundle);
            Assert.Equal(status, (int)failed.StatusCode);
        }
        // One request more than the count must be served normally, with the whole body.
        using var served = await SendAsync(HttpMethod.Get, Bundle);

        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        Assert.Equal(Body, await served.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_fault_hits_only_its_own_path_and_a_star_hits_every_path()
    {
        // Given without a leading slash, the path still matches a request for "/Main/shader_main".
        Server.Faults.FailFirst("Main/shader_main", 1, 500);

        using (var other = await SendAsync(HttpMethod.Get, Bundle))
            Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        using (var own = await SendAsync(HttpMethod.Get, "/Main/shader_main"))
            Assert.Equal(HttpStatusCode.InternalServerError, own.StatusCode);

        // The star's count is shared by all paths: the bundle and version.json use up the two
        // failures, so the third request gets 200.
        Server.Faults.FailFirst("*", 2, 502);
        using var first = await SendAsync(HttpMethod.Get, Bundle);
        using var second = await SendAsync(HttpMethod.Get, "/Version/version.json");
        using var third = await SendAsync(HttpMethod.Get, Bundle);
        Assert.Equal([502, 502, 200], new[] { first, second, third }.Select(r => (int)r.StatusCode));
    }

    /// <summary>
    /// A negative value means half the body, 256 / 2 = 128. Large values are capped at 255, one
    /// byte short, so the body stays incomplete whatever is asked.
    /// </summary>
    [Theory]
    [InlineData(-1, 128)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(5000, 255)]
    public async Task Close_mid_body_sends_the_full_length_then_part_of_the_body_and_closes(long after, long expectedSent)
    {
        Server.Faults.CloseMidBody(Bundle, count: 1, afterBytes: after);

        // Read as raw text because HttpClient would throw on the short body and hide the headers
        // and the bytes that did arrive.
        var raw = await RawAsync($"GET {Bundle} HTTP/1.1\r\nHost: x\r\n\r\n");
        await Assert.ThrowsAnyAsync<HttpRequestException>(async () =>
        {
            // Armed again, since the raw request used up the single count.
            Server.Faults.CloseMidBody(Bundle, count: 1, afterBytes: after);
            using var response = await Http.GetAsync(Bundle).WaitAsync(Timeout);
            await response.Content.ReadAsByteArrayAsync().WaitAsync(Timeout);
        });
        using var afterwards = await SendAsync(HttpMethod.Get, Bundle);

        Assert.Contains("Content-Length: 256\r\n", raw);
        Assert.Contains("Connection: close\r\n", raw);
        // The body is what follows the blank line; the 4 is the length of that separator.
        Assert.Equal(expectedSent, raw.Length - raw.IndexOf("\r\n\r\n", StringComparison.Ordinal) - 4);
        Assert.Equal(Body, await afterwards.Content.ReadAsByteArrayAsync());
        // The entry is waited for, as the client may see the closed connection before the server
        // has logged the request.
        Assert.True(Server.Log.WaitForCount(1, Timeout));
        Assert.Equal(expectedSent, Server.Log.Entries[0].BodyBytes);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(255)]
    public async Task Truncate_gives_a_complete_answer_with_only_the_first_bytes(int length)
    {
        Server.Faults.Truncate(Bundle, length, count: 1);

        using var truncated = await SendAsync(HttpMethod.Get, Bundle);
        using var whole = await SendAsync(HttpMethod.Get, Bundle);

        // Unlike a cut connection, this reads as a normal answer: the client sees 200 and no
        // error, just fewer bytes.
        Assert.Equal(HttpStatusCode.OK, truncated.StatusCode);
        Assert.Equal(Body.AsSpan(0, length).ToArray(), await truncated.Content.ReadAsByteArrayAsync());
        Assert.Equal(Body, await whole.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Truncating_a_range_shortens_its_content_range_too()
    {
        Server.Faults.Truncate(Bundle, 5);

        using var response = await SendAsync(HttpMethod.Get, Bundle, "bytes=100-199");

        // The range asked for has 100 bytes; cut to 5 it runs from 100 to 104, while the total
        // stays 256.
        Assert.Equal("bytes 100-104/256", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(Body.AsSpan(100, 5).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Delay_holds_the_answer_back_for_at_least_the_delay()
    {
        Server.Faults.Delay(Bundle, TimeSpan.FromMilliseconds(400), count: 1);

        var watch = Stopwatch.StartNew();
        using var response = await SendAsync(HttpMethod.Get, Bundle);

        // Allows 10 ms less than the delay, because timers and the stopwatch may disagree
        // slightly.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(390), $"answered after {watch.Elapsed}");
        Assert.Equal(Body, await response.Content.ReadAsByteArrayAsync());
        Assert.True(Server.Log.WaitForCount(1, Timeout));
        Assert.Equal("delay 400 ms", Server.Log.Entries.Single().Fault);
    }

    [Fact]
    public async Task A_failed_request_does_not_use_up_a_body_fault_and_clear_removes_all()
    {
        // Both faults wait on the same path. The first request gets the 500 and leaves the
        // truncation's single count untouched for the second.
        Server.Faults.FailFirst(Bundle, 1, 500);
        Server.Faults.Truncate(Bundle, 3, count: 1);

        using var failed = await SendAsync(HttpMethod.Get, Bundle);
        using var truncated = await SendAsync(HttpMethod.Get, Bundle);
        Server.Faults.Truncate(Bundle, 3);
        // The truncation armed just above has not been used yet, so the full body proves that
        // Clear removed it.
        Server.Faults.Clear();
        using var whole = await SendAsync(HttpMethod.Get, Bundle);

        Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        Assert.Equal(3, (await truncated.Content.ReadAsByteArrayAsync()).Length);
        Assert.Equal(256, (await whole.Content.ReadAsByteArrayAsync()).Length);
    }

    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 200)]
    [InlineData(1, 302)]
    public void Fail_first_refuses_a_count_below_one_or_a_status_that_is_not_an_error(int count, int status)
    {
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. A redirect like
        // 302 is refused just as 200 is.
        Assert.ThrowsAny<ArgumentException>(() => Server.Faults.FailFirst(Bundle, count, status));
    }
}
