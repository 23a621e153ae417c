/*
 * Checks the two outputs of the request log: the structured entries and the text lines copied to
 * Echo. The tests put a StringWriter in Echo before sending anything, then compare both outputs
 * with what was asked.
 */
namespace Store.Tests;

public sealed class RequestLogTests : StoreFixture
{
    [Fact]
    public async Task Each_answer_is_logged_with_method_path_range_status_bytes_and_fault()
    {
        var echo = new StringWriter();
        Server.Log.Echo = echo;
        // With a count of 1 the first GET uses up the fault, so the ranged GET of the same path
        // logs its full 10 bytes and no fault.
        Server.Faults.Truncate("/Main/main_a.bundle", 7, count: 1);

        (await SendAsync(HttpMethod.Get, "/Main/main_a.bundle")).Dispose();
        (await SendAsync(HttpMethod.Get, "/Main/main_a.bundle", "bytes=0-9")).Dispose();
        (await SendAsync(HttpMethod.Head, "/Main/shader_main")).Dispose();
        (await SendAsync(HttpMethod.Get, "/nothing")).Dispose();

        Assert.True(Server.Log.WaitForCount(4, TimeSpan.FromSeconds(10)));
        var entries = Server.Log.Entries;
        // The 404 entry is compared with its own BodyBytes, which leaves the size of the error
        // body open.
        Assert.Equal(
            [("GET", "/Main/main_a.bundle", null, 200, 7L, "truncate to 7 bytes"),
             ("GET", "/Main/main_a.bundle", "bytes=0-9", 206, 10L, null),
             ("HEAD", "/Main/shader_main", null, 200, 0L, null),
             ("GET", "/nothing", null, 404, entries[3].BodyBytes, null)],
            entries.Select(e => (e.Method, e.Path, e.Range, e.Status, e.BodyBytes, e.Fault)));
        Assert.Equal(2, Server.Log.Count("/Main/main_a.bundle"));
        Assert.Equal(4, echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains("GET /Main/main_a.bundle 200 7 B (fault: truncate to 7 bytes)", echo.ToString());

        Server.Log.Clear();
        Assert.Empty(Server.Log.Entries);
    }

    [Fact]
    public async Task Control_characters_of_a_request_are_escaped_in_the_log_line()
    {
        var echo = new StringWriter();
        Server.Log.Echo = echo;

        await RawAsync("GET /a%0d%0aGET%20/forged%1b[31m%7f HTTP/1.1\r\nHost: x\r\nRange: bytes=0-1\u0007\r\nConnection: close\r\n\r\n");

        // The path decodes to one with a line break in it; written unescaped, it would split into
        // two lines and fail here.
        var line = Assert.Single(echo.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("GET /a\\x0d\\x0aGET /forged\\x1b[31m\\x7f 404 ", line);
        Assert.Contains("[bytes=0-1\\x07]", line);
        // Escaping applies to the text line; the entry keeps the decoded characters.
        Assert.Equal("/a\r\nGET /forged\u001b[31m\u007f", Assert.Single(Server.Log.Entries).Path);
    }
}
