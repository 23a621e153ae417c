/*
 * Exercises the store's play-time endpoint, which answers a POST for a user from a configuration
 * the test sets. Each test assigns Server.PlayTime.Config or loads a file into it while the store
 * is already running, then posts through PostAsync, or through AskAsync when it wants the parsed
 * JSON. PostAsync sends "token" as its authorization unless told otherwise, so configurations that
 * set a token use the same word, except in the test of the token itself.
 */
using System.Net;
using System.Text.Json;

namespace Store.Tests;

public sealed class PlayTimeTests : StoreFixture
{
    /// <summary>
    /// The {0} is filled with the user by string.Format. This name hides System.IO.Path inside the
    /// class, which is why file paths below are built with the full type name.
    /// </summary>
    private const string Path = "/anti-addiction/v1/clients/client01/users/{0}/playable";

    [Fact]
    public async Task A_scripted_default_answer_carries_every_field_of_the_record()
    {
        Server.PlayTime.Config = new PlayTimeConfig { Token = "token", Default = new PlayTimeAnswer() };

        var (status, json) = await AskAsync("anyone");

        Assert.Equal(200, status);
        Assert.True(json.GetProperty("success").GetBoolean());
        var data = json.GetProperty("data");
        Assert.Equal(0, data.GetProperty("restrict_type").GetInt32());
        Assert.True(data.GetProperty("can_play").GetBoolean());
        // Presence is enough here: a field whose value is null would pass too.
        foreach (var key in new[] { "code", "message", "remain_time", "cost_time", "title", "description" })
            Assert.True(data.TryGetProperty(key, out _), key);
    }

    [Fact]
    public async Task Each_user_gets_the_answer_configured_for_them_and_others_the_default()
    {
        // Users has no "new", so the initializer adds its entries to the dictionary that
        // PlayTimeConfig already holds.
        Server.PlayTime.Config = new PlayTimeConfig
        {
            Token = "token",
            Default = new PlayTimeAnswer { RestrictType = 0 },
            Users =
            {
                ["minor"] = new PlayTimeAnswer
                {
                    RestrictType = 1, CanPlay = true, RemainTime = 45, Title = "健康游戏提示",
                    Description = "还剩${remainTime}分钟，${remainTime}",
                },
                ["late"] = new PlayTimeAnswer { RestrictType = 1, CanPlay = false },
            },
        };

        var (_, minor) = await AskAsync("minor");
        var (_, late) = await AskAsync("late");
        var (_, adult) = await AskAsync("adult");

        Assert.Equal(45, minor.GetProperty("data").GetProperty("remain_time").GetInt32());
        // The placeholder comes back exactly as configured; the store does not put the 45 from
        // remain_time into it.
        Assert.Equal("还剩${remainTime}分钟，${remainTime}", minor.GetProperty("data").GetProperty("description").GetString());
        Assert.Equal("健康游戏提示", minor.GetProperty("data").GetProperty("title").GetString());
        Assert.False(late.GetProperty("data").GetProperty("can_play").GetBoolean());
        // "adult" has no entry and gets the default. Its restrict_type of 0 tells it apart from
        // the two configured users, who both have 1.
        Assert.Equal(0, adult.GetProperty("data").GetProperty("restrict_type").GetInt32());
    }

    [Fact]
    public async Task A_configuration_file_can_give_a_raw_body_and_status()
    {
        var file = System.IO.Path.Combine(Folder, "playtime.json");
        // "broken" sets both status and body, while "noage" leaves the status out; the bodies must
        // come back character for character.
        File.WriteAllText(file, """
            { "token": "token", "users": { "broken": { "status": 500, "body": "{\"success\":false}" },
                         "noage": { "body": "{\"success\":true,\"data\":{}}" } } }
            """);
        Server.PlayTime.Load(file);

        using var broken = await PostAsync("broken");
        using var noAge = await PostAsync("noage");

        Assert.Equal(HttpStatusCode.InternalServerError, broken.StatusCode);
        Assert.Equal("{\"success\":false}", await broken.Content.ReadAsStringAsync());
        Assert.Equal("{\"success\":true,\"data\":{}}", await noAge.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The cases cover text that is not JSON, a null document, nulls and a wrong type inside it,
    /// and statuses outside the HTTP range: 99 and 600 lie just beyond 100 to 599.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{ "users": null }""")]
    [InlineData("""{ "token": 5 }""")]
    [InlineData("""{ "default": { "message": null } }""")]
    [InlineData("""{ "default": { "status": 99 } }""")]
    [InlineData("""{ "users": { "u1": { "status": 600 } } }""")]
    [InlineData("""{ "users": { "u1": { "status": -200 } } }""")]
    public void A_bad_configuration_file_is_reported_with_its_path(string text)
    {
        var file = System.IO.Path.Combine(Folder, "bad.json");
        File.WriteAllText(file, text);

        var error = Assert.Throws<InvalidDataException>(() => Server.PlayTime.Load(file));

        Assert.Contains(file, error.Message);
    }

    /// <summary>
    /// The configured token is matched against the whole header value, "Bearer" included. A null
    /// sends no header at all and gets the same 401 as a wrong one.
    /// </summary>
    [Theory]
    [InlineData(null, 401)]
    [InlineData("Bearer wrong", 401)]
    [InlineData("Bearer good", 200)]
    public async Task A_configured_token_must_come_as_the_authorization(string? authorization, int status)
    {
        Server.PlayTime.Config = new PlayTimeConfig { Token = "Bearer good", Default = new PlayTimeAnswer() };

        using var response = await PostAsync("u1", authorization);

        Assert.Equal(status, (int)response.StatusCode);
    }

    [Fact]
    public async Task A_configured_client_id_refuses_other_clients_and_get_is_refused()
    {
        // The path names client01, so the POST gets 404. The GET names the same wrong client yet
        // gets 405, so the method decides before the client does.
        Server.PlayTime.Config = new PlayTimeConfig { Client = "other" };

        using var wrongClient = await PostAsync("u1");
        using var get = await SendAsync(HttpMethod.Get, string.Format(Path, "u1"));

        Assert.Equal(HttpStatusCode.NotFound, wrongClient.StatusCode);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.StatusCode);
    }

    [Fact]
    public async Task The_check_takes_faults_like_any_path()
    {
        Server.PlayTime.Config = new PlayTimeConfig { Token = "token", Default = new PlayTimeAnswer() };
        // The fault is spent on one request, so the order of the two posts matters: the first gets
        // 503 and the second the configured answer.
        Server.Faults.FailFirst(string.Format(Path, "u1"), 1, 503);

        using var failed = await PostAsync("u1");
        using var answered = await PostAsync("u1");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, failed.StatusCode);
        Assert.Equal(HttpStatusCode.OK, answered.StatusCode);
    }

    private async Task<HttpResponseMessage> PostAsync(string user, string? authorization = "token")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, string.Format(Path, user))
        {
            Content = new FormUrlEncodedContent([]),
        };
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return await Http.SendAsync(request).WaitAsync(Timeout);
    }

    private async Task<(int Status, JsonElement Json)> AskAsync(string user)
    {
        using var response = await PostAsync(user);
        var text = await response.Content.ReadAsStringAsync();
        // Clone detaches the element from its JsonDocument, so the caller can keep it without
        // holding the document.
        return ((int)response.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }
}
