using System.Text.Json;
using System.Text.Json.Nodes;
using Lantern.Networking;

namespace TapSdk.Service;

/// <summary>
/// The HTTP client of the login service: every request carries the client's id and token; the
/// caller adds the bearer token of the user. Answers complete on the main thread (engine requests).
/// </summary>
internal sealed class TapService
{
    private const int TimeoutSeconds = 15;

    private readonly string _clientId;
    private readonly string _clientToken;

    public TapService(string baseUrl, string clientId, string clientToken)
    {
        BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        _clientId = clientId;
        _clientToken = clientToken;
    }

    /// <summary>The service's address, ending in "/".</summary>
    public string BaseUrl { get; }

    public string ClientId => _clientId;

    /// <summary>The path of <paramref name="action"/> for <paramref name="userId"/> below the anti-addiction service.</summary>
    public string UserPath(string userId, string action) =>
        $"anti-addiction/v1/clients/{Uri.EscapeDataString(_clientId)}/users/{Uri.EscapeDataString(userId)}/{action}";

    /// <summary>Sends a GET (no body) or a POST of <paramref name="body"/> to <paramref name="path"/>.</summary>
    public async Task<ServiceAnswer> SendAsync(string path, JsonObject? body = null, string? bearer = null, bool get = false)
    {
        using var request = get ? WebRequest.Get(BaseUrl + path) : WebRequest.Post(BaseUrl + path, (body ?? []).ToJsonString());
        request.TimeoutSeconds = TimeoutSeconds;
        request.SetRequestHeader("X-Client-Id", _clientId);
        request.SetRequestHeader("X-Client-Token", _clientToken);
        if (bearer is not null)
            request.SetRequestHeader("Authorization", "Bearer " + bearer);
        await request.Send();
        JsonObject json = [];
        try
        {
            if (request.ResponseCode > 0 && request.Text.Length > 0)
                json = JsonNode.Parse(request.Text) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            // A body that is not JSON carries nothing the SDK reads; the status still tells.
        }
        return new ServiceAnswer(request.ResponseCode, json, request.Error);
    }
}
