using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Store;

/// <summary>
/// The login service's play-time check: a POST to "anti-addiction/v1/clients/{client}/users/{user}/playable"
/// answered with the record <c>{"success": ..., "data": {...}}</c>. The bearer must be a play token
/// issued to that user (or, for scripted answers, the configuration's fixed token); the answer is the
/// configuration's scripted one for the user when it has one, else the minors' rule for the account, whose
/// reminder is English when the request's "Accept-Language" prefers English and Chinese otherwise.
/// </summary>
public sealed partial class PlayTimeService
{
    private readonly AccountBook _accounts;

    // A configuration without its answers would fail every request it is asked for.
    private static readonly JsonSerializerOptions ReadOptions = new() { RespectNullableAnnotations = true };

    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private volatile PlayTimeConfig _config = new();

    internal PlayTimeService(AccountBook accounts) => _accounts = accounts;

    /// <summary>The configuration in use; replace it whole to change the answers.</summary>
    /// <exception cref="InvalidDataException">An answer's status is not an HTTP status.</exception>
    public PlayTimeConfig Config
    {
        get => _config;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Check();
            _config = value;
        }
    }

    /// <summary>Reads the configuration from a JSON file.</summary>
    public void Load(string path)
    {
        try
        {
            Config = JsonSerializer.Deserialize<PlayTimeConfig>(File.ReadAllText(path), ReadOptions)
                ?? throw new InvalidDataException("the file holds JSON null");
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Cannot read the play-time configuration '{path}': {e.Message}", e);
        }
    }

    /// <summary>True for request paths that this service answers.</summary>
    internal static bool Handles(string path) => PlayablePath().IsMatch(path);

    internal StoreResponse Respond(HttpRequest request)
    {
        var match = PlayablePath().Match(request.Path);
        var config = _config;
        if (request.Method != "POST")
        {
            var refused = Json(405, Error($"{request.Method} is not supported; use POST"));
            refused.Headers.Add(new("Allow", "POST"));
            return refused;
        }
        var client = match.Groups["client"].Value;
        var expected = config.Client ?? (_accounts.Config.ClientId.Length > 0 ? _accounts.Config.ClientId : null);
        if (expected is not null && expected != client)
            return Json(404, Error($"unknown client '{client}'"));
        var user = match.Groups["user"].Value;
        AccountRecord? account = null;
        if (config.Token is not null)
        {
            if (request.Header("Authorization") != config.Token)
                return Json(401, Error("missing or wrong Authorization"));
        }
        else
        {
            account = _accounts.OwnerOf(ServiceToken.FromAuthorization(request.Header("Authorization")), AccountBook.PlayKind);
            if (account is null || account.UserId != user)
                return Json(401, Error("the token is unknown, expired or not this user's"));
        }
        var answer = config.Users.GetValueOrDefault(user) ?? config.Default;
        if (answer is not null)
            return Json(answer.Status, answer.Body ?? Record(answer));
        if (account is null)
            return Json(404, Error($"no scripted answer and no account for user '{user}'"));
        // The rule's reminder is told in the language the game asks for.
        var ruled = Json(200, Record(_accounts.Playable(account, PlayRuleTexts.For(request.Header("Accept-Language")))));
        ruled.Headers.Add(new("Vary", "Accept-Language"));
        return ruled;
    }

    private static string Record(PlayTimeAnswer answer) => new JsonObject
    {
        ["success"] = answer.Success,
        ["data"] = new JsonObject
        {
            ["code"] = answer.Code,
            ["can_play"] = answer.CanPlay,
            ["message"] = answer.Message,
            ["remain_time"] = answer.RemainTime,
            ["cost_time"] = answer.CostTime,
            ["restrict_type"] = answer.RestrictType,
            ["title"] = answer.Title,
            ["description"] = answer.Description,
        },
    }.ToJsonString(RecordOptions);

    private static string Error(string message) =>
        new JsonObject { ["success"] = false, ["data"] = new JsonObject { ["msg"] = message } }.ToJsonString();

    private static StoreResponse Json(int status, string body) =>
        StoreResponse.Text(status, body, "application/json; charset=utf-8");

    [GeneratedRegex("^/anti-addiction/v1/clients/(?<client>[^/]+)/users/(?<user>[^/]+)/playable$")]
    private static partial Regex PlayablePath();
}
