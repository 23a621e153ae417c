/*
 * Answers the login, real-name and play-time requests by checking the input and turning what the
 * AccountBook returns into JSON. Respond checks the configured client first, then picks a handler
 * by method and path; paths that name a user pass through ForUser, which matches the token to that
 * user before the handler runs. A client registers or logs in for a session token, uses it on
 * startup or identity to get a play token, and reports play with that one. Accounts, tokens and
 * settings are reached through Book; the service itself holds only the queue of received events.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Store;

/// <summary>
/// The login service's HTTP side. Every request carries the client's "X-Client-Id" and
/// "X-Client-Token"; account requests after the login carry the session token as the bearer:
/// <list type="bullet">
/// <item>POST tap/v1/accounts, POST tap/v1/sessions <c>{"account", "password"}</c>: register / log in;</item>
/// <item>GET tap/v1/sessions/current, POST tap/v1/sessions/current/logout: the session's user / its end;</item>
/// <item>POST anti-addiction/v1/clients/{client}/users/{user}/startup: the play token when the age is known;</item>
/// <item>POST …/users/{user}/identity <c>{"name", "id_number"}</c>: the real-name check;</item>
/// <item>POST …/users/{user}/play <c>{"action": "enter"|"leave"}</c> with the play token: the play-time timer;</item>
/// <item>GET tap/v1/moments/notices, POST tap/v1/events: the moments' notices, analytics events.</item>
/// </list>
/// A token is only good for the user it was issued to.
/// </summary>
public sealed partial class AccountService
{
    /// <summary>
    /// Events exposes this same queue, so a reader holding it also sees events that arrive later.
    /// </summary>
    private readonly ConcurrentQueue<JsonObject> _events = new();

    /// <summary>The accounts and the service's settings.</summary>
    public AccountBook Book { get; } = new();

    /// <summary>The analytics events received, oldest first.</summary>
    public IReadOnlyCollection<JsonObject> Events => _events;

    /// <summary>
    /// Everything under /tap/v1/ is claimed, even unknown paths, which Respond then answers with
    /// 404. A user path is claimed only when the whole pattern matches, so one with another last
    /// word is not handled here.
    /// </summary>
    internal static bool Handles(string path) =>
        path.StartsWith("/tap/v1/", StringComparison.Ordinal) || UserPath().IsMatch(path);

    internal StoreResponse Respond(HttpRequest request)
    {
        // An empty id or token in the settings ends the request with 503 before any header is
        // compared, so a client can tell an unconfigured service from a wrong token (401).
        if (Book.Config.ClientId.Length == 0 || Book.Config.ClientToken.Length == 0)
            return JsonAnswer.Refuse(503, "not_configured", "the account service has no client configured");
        if (!Book.IsClient(request.Header("X-Client-Id") ?? "", request.Header("X-Client-Token") ?? ""))
            return JsonAnswer.Refuse(401, "bad_client", "unknown client or wrong client token");
        var user = UserPath().Match(request.Path);
        // A user path is switched on its last word, any other on the full path: POST
        // /anti-addiction/v1/clients/c1/users/u7/play becomes ("POST", "play"). A known path with
        // the wrong method falls through to the 404.
        return (request.Method, user.Success ? user.Groups["action"].Value : request.Path) switch
        {
            ("POST", "/tap/v1/accounts") => Register(request),
            ("POST", "/tap/v1/sessions") => Login(request),
            ("GET", "/tap/v1/sessions/current") => Current(request),
            ("POST", "/tap/v1/sessions/current/logout") => Logout(request),
            ("GET", "/tap/v1/moments/notices") => Notices(),
            ("POST", "/tap/v1/events") => Track(request),
            ("POST", "startup") => ForUser(request, user, AccountBook.SessionKind, Startup),
            ("POST", "identity") => ForUser(request, user, AccountBook.SessionKind, (account, r) => Identity(account, r)),
            ("POST", "play") => ForUser(request, user, AccountBook.PlayKind, Play),
            _ => JsonAnswer.Refuse(404, "not_found", $"no {request.Method} {request.Path} on the account service"),
        };
    }

    private StoreResponse Register(HttpRequest request)
    {
        if (!Credentials(request, out var account, out var password, out var refused))
            return refused!;
        if (!AccountName().IsMatch(account))
            return JsonAnswer.Refuse(400, "bad_account", "账号需为3到32位字母、数字或 _ . @ -");
        // The password is not trimmed, so spaces at its ends count towards the length.
        if (password.Length is < 6 or > 64)
            return JsonAnswer.Refuse(400, "bad_password", "密码需为6到64位");
        // Registering also logs in: the 201 answer already carries a session token. A null result
        // from the book means the name is taken.
        return Book.Register(account, password) is { } made
            ? Session(made.Account, made.Session, 201)
            : JsonAnswer.Refuse(409, "account_taken", "该账号已被注册");
    }

    private StoreResponse Login(HttpRequest request)
    {
        if (!Credentials(request, out var account, out var password, out var refused))
            return refused!;
        // Name format and password length are not checked here; whatever the book rejects gets the
        // same 401, which does not say whether the name or the password was wrong.
        return Book.Login(account, password) is { } login
            ? Session(login.Account, login.Session, 200)
            : JsonAnswer.Refuse(401, "wrong_password", "账号或密码错误");
    }

    private StoreResponse Current(HttpRequest request) =>
        Book.OwnerOf(Bearer(request), AccountBook.SessionKind) is { } account
            ? JsonAnswer.Ok(new JsonObject { ["user_id"] = account.UserId, ["account"] = account.Account })
            : JsonAnswer.Refuse(401, "bad_session", "the session is unknown or has expired");

    private StoreResponse Logout(HttpRequest request) =>
        Book.Logout(Bearer(request))
            ? JsonAnswer.Ok([])
            : JsonAnswer.Refuse(401, "bad_session", "the session is unknown or has expired");

    private StoreResponse Notices()
    {
        // The list is built anew for each request, because a JSON node can have only one parent
        // and the settings are read again each time.
        var list = new JsonArray();
        foreach (var notice in Book.Config.Notices)
            list.Add(new JsonObject { ["title"] = notice.Title, ["body"] = notice.Body });
        return JsonAnswer.Ok(new JsonObject { ["notices"] = list });
    }

    private StoreResponse Track(HttpRequest request)
    {
        // Only "name" is required; the whole object is queued with its other fields as sent.
        if (JsonAnswer.Body(request) is not { } body || JsonAnswer.Text(body, "name").Length == 0)
            return JsonAnswer.Refuse(400, "bad_event", "an event is a JSON object with a \"name\"");
        _events.Enqueue(body);
        return JsonAnswer.Ok([]);
    }

    private StoreResponse Startup(AccountRecord account, HttpRequest request)
    {
        // A null token is not an error: the answer is still 200, with "verified" false and "token"
        // null, which tells the game to ask for the identity.
        var token = Book.PlayToken(account);
        return JsonAnswer.Ok(new JsonObject
        {
            ["verified"] = token is not null,
            ["age_range"] = Book.AgeRange(account),
            ["token"] = token,
        });
    }

    private StoreResponse Identity(AccountRecord account, HttpRequest request)
    {
        if (JsonAnswer.Body(request) is not { } body)
            return JsonAnswer.Refuse(400, "bad_body", "the body is not a JSON object");
        var name = JsonAnswer.Text(body, "name").Trim();
        var number = JsonAnswer.Text(body, "id_number").Trim();
        if (name.Length is < 2 or > 30)
            return JsonAnswer.Refuse(400, "bad_name", "请输入真实姓名");
        if (!ResidentId.TryRead(number, out var birth, out var reason))
            return JsonAnswer.Refuse(400, "bad_id_number", $"身份证号码有误：{reason}");
        // A birth date equal to today's UTC date passes; only a later one is refused.
        if (birth > DateOnly.FromDateTime(Book.Now.UtcDateTime))
            return JsonAnswer.Refuse(400, "bad_id_number", "身份证号码有误：出生日期晚于今天");
        // Recording comes after all input checks, so a refused name or number leaves the account
        // unchanged.
        if (!Book.RecordIdentity(account, birth, number))
            return JsonAnswer.Refuse(409, "already_verified", "该账号已完成实名认证");
        // Ending with the startup answer spares the client a second request for its play token and
        // age range.
        return Startup(account, request);
    }

    private StoreResponse Play(AccountRecord account, HttpRequest request)
    {
        // A body that is not a JSON object counts as an empty action and gets the same 400 as an
        // unknown one. The comparison is case-sensitive, so "Enter" is refused.
        var action = JsonAnswer.Body(request) is { } body ? JsonAnswer.Text(body, "action") : "";
        if (action is not ("enter" or "leave"))
            return JsonAnswer.Refuse(400, "bad_action", "the action is \"enter\" or \"leave\"");
        var today = Book.ReportPlay(account, action == "enter");
        return JsonAnswer.Ok(new JsonObject { ["played_today"] = today });
    }

    // A user's path needs the configured client and a token of the given kind issued to that very user.
    private StoreResponse ForUser(HttpRequest request, Match path, string kind, Func<AccountRecord, HttpRequest, StoreResponse> answer)
    {
        if (path.Groups["client"].Value != Book.Config.ClientId)
            return JsonAnswer.Refuse(404, "unknown_client", $"unknown client '{path.Groups["client"].Value}'");
        var account = Book.OwnerOf(Bearer(request), kind);
        // An unknown token and another user's token get the same answer. Handlers can therefore
        // rely on the account being the one named in the path.
        if (account is null || account.UserId != path.Groups["user"].Value)
            return JsonAnswer.Refuse(401, "bad_token", "the token is unknown, expired or not this user's");
        return answer(account, request);
    }

    /// <summary>
    /// Refused is set exactly when the result is false, which is why callers may return it with
    /// "!". A missing body leaves both values empty and is refused like a missing field.
    /// </summary>
    private static bool Credentials(HttpRequest request, out string account, out string password, out StoreResponse? refused)
    {
        var body = JsonAnswer.Body(request);
        account = body is null ? "" : JsonAnswer.Text(body, "account").Trim();
        password = body is null ? "" : JsonAnswer.Text(body, "password");
        refused = account.Length == 0 || password.Length == 0
            ? JsonAnswer.Refuse(400, "missing_credentials", "请输入账号和密码")
            : null;
        return refused is null;
    }

    private static StoreResponse Session(AccountRecord account, string token, int status) =>
        JsonAnswer.Ok(new JsonObject
        {
            ["user_id"] = account.UserId, ["account"] = account.Account, ["session_token"] = token,
        }, status);

    private static string Bearer(HttpRequest request) => ServiceToken.FromAuthorization(request.Header("Authorization"));

    /// <summary>
    /// Respond and ForUser read these groups by name. A new action needs its word here as well as
    /// an arm in Respond's switch.
    /// </summary>
    [GeneratedRegex("^/anti-addiction/v1/clients/(?<client>[^/]+)/users/(?<user>[^/]+)/(?<action>startup|identity|play)$")]
    private static partial Regex UserPath();

    /// <summary>
    /// The bounds are inclusive and letters are ASCII only: "ab" is too short, "a_1" passes.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.@\-]{3,32}$")]
    private static partial Regex AccountName();
}
