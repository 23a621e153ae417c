/*
 * Asks the store for paths that lead out of its served folder, by dot segments, encoded separators
 * or symbolic links, and expects 403. The fixture puts secret.txt beside the served folder as the
 * file to reach for. Requests go out raw where a client might tidy the target first.
 */
namespace Store.Tests;

public sealed class PathRefusalTests : StoreFixture
{
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/Main/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Main/..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/Main/%00.txt")]
    [InlineData("/./Main/shader_main")]
    public async Task Paths_that_climb_or_smuggle_separators_are_refused(string target)
    {
        var raw = await RawAsync($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        Assert.Equal(403, StatusOf(raw));
        // The added newline makes a body ending in the secret's text, "outside", match, while a
        // message such as "outside the folder" does not.
        Assert.DoesNotContain("outside\n", raw.Split("\r\n\r\n")[1] + "\n");
    }

    [Fact]
    public async Task A_link_pointing_outside_the_folder_is_refused_and_one_inside_is_served()
    {
        File.CreateSymbolicLink(Path.Combine(Server.Root, "escape.txt"), Path.Combine(Folder, "secret.txt"));
        // Here the link is a folder in the middle of the path, so checking the last segment alone
        // would miss it.
        Directory.CreateSymbolicLink(Path.Combine(Server.Root, "up"), Folder);
        File.CreateSymbolicLink(Path.Combine(Server.Root, "inside"), Path.Combine(Server.Root, "Main", "shader_main"));

        var escape = await RawAsync("GET /escape.txt HTTP/1.1\r\nConnection: close\r\n\r\n");
        var up = await RawAsync("GET /up/secret.txt HTTP/1.1\r\nConnection: close\r\n\r\n");
        using var inside = await SendAsync(HttpMethod.Get, "/inside");

        Assert.Equal(403, StatusOf(escape));
        Assert.Equal(403, StatusOf(up));
        Assert.Equal([1, 2, 3], await inside.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task An_absolute_form_target_is_served_from_its_path()
    {
        var raw = await RawAsync("GET http://127.0.0.1/Main/shader_main HTTP/1.1\r\nConnection: close\r\n\r\n");

        Assert.Equal(200, StatusOf(raw));
        Assert.EndsWith("\x01\x02\x03", raw);
    }
}
