using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Store.Tests;

/// <summary>A store whose login service serves one client, with calls made the way the game's SDK makes them.</summary>
public abstract class AccountFixture : StoreFixture
{
    protected const string ClientId = "lanternclient00001";
    protected const string ClientToken = "test-client-token-0123456789abcdefghijkl";

    /// <summary>Friday 2026-12-25, 20:30 in China.</summary>
    protected static readonly DateTimeOffset FridayEvening = new(2026, 12, 25, 20, 30, 0, TimeSpan.FromHours(8));

    /// <summary>Monday 2026-12-28, 10:00 in China.</summary>
    protected static readonly DateTimeOffset MondayMorning = new(2026, 12, 28, 10, 0, 0, TimeSpan.FromHours(8));

    protected AccountFixture()
    {
        DataFolder = Path.Combine(Folder, "data");
        Server.Accounts.Book.Config = new AccountConfig
        {
            ClientId = ClientId, ClientToken = ClientToken, Now = FridayEvening, Pbkdf2Iterations = 1000,
        };
        Server.KeepAccountsIn(DataFolder);
    }

    protected string DataFolder { get; }

    /// <summary>Pins the service's clock at <paramref name="now"/>.</summary>
    protected void SetClock(DateTimeOffset now)
    {
        var config = Server.Accounts.Book.Config;
        config.Now = now;
        Server.Accounts.Book.Config = config;
    }

    protected static string UserPath(string user, string action) => $"/anti-addiction/v1/clients/{ClientId}/users/{user}/{action}";

    /// <summary>Sends a request with the client's headers; the answer's status and JSON body.</summary>
    protected async Task<(int Status, JsonObject Json)> CallAsync(HttpMethod method, string path, object? body = null,
        string? bearer = null, string clientToken = ClientToken)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Add("X-Client-Id", ClientId);
        request.Headers.Add("X-Client-Token", clientToken);
        if (bearer is not null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        if (body is not null)
            request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        using var response = await Http.SendAsync(request).WaitAsync(Timeout);
        var text = await response.Content.ReadAsStringAsync();
        return ((int)response.StatusCode, text.Length == 0 ? [] : JsonNode.Parse(text)!.AsObject());
    }

    /// <summary>Registers <paramref name="account"/>; its user id and session token.</summary>
    protected async Task<(string User, string Session)> RegisterAsync(string account, string password = "secret-pass")
    {
        var (status, json) = await CallAsync(HttpMethod.Post, "/tap/v1/accounts", new { account, password });
        Assert.Equal(201, status);
        return ((string)json["user_id"]!, (string)json["session_token"]!);
    }

    /// <summary>Passes the real-name check with <paramref name="idNumber"/>; the play token.</summary>
    protected async Task<string> VerifyAsync(string user, string session, string idNumber)
    {
        var (status, json) = await CallAsync(HttpMethod.Post, UserPath(user, "identity"), new { name = "张小明", id_number = idNumber }, session);
        Assert.True(status == 200, json.ToJsonString());
        return (string)json["token"]!;
    }

    /// <summary>The play-time answer's "data" record, asked as the game asks (the bearer, and the player's language when given).</summary>
    protected async Task<(int Status, JsonObject Json)> PlayableAsync(string user, string? bearer, string? language = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, UserPath(user, "playable")) { Content = new FormUrlEncodedContent([]) };
        if (bearer is not null)
            request.Headers.TryAddWithoutValidation("Authorization", bearer);
        if (language is not null)
            request.Headers.TryAddWithoutValidation("Accept-Language", language);
        using var response = await Http.SendAsync(request).WaitAsync(Timeout);
        return ((int)response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject());
    }

    /// <summary>An identity number born on <paramref name="birth"/> with the right check character.</summary>
    protected static string IdNumber(DateOnly birth, string region = "110105", string sequence = "123")
    {
        var first = region + birth.ToString("yyyyMMdd") + sequence;
        return first + ResidentId.CheckCharacter(first + "0");
    }
}
