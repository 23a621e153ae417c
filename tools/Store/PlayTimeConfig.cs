using System.Text.Json.Serialization;

namespace Store;

/// <summary>
/// Configuration of the play-time stand-in, read from JSON:
/// <c>{"client": "...", "token": "...", "default": {answer}, "users": {"id": {answer}}}</c>.
/// </summary>
public sealed class PlayTimeConfig
{
    /// <summary>When set, only this client id is answered; others get 404.</summary>
    [JsonPropertyName("client")]
    public string? Client { get; set; }

    /// <summary>When set, the Authorization header must equal it; otherwise 401.</summary>
    [JsonPropertyName("token")]
    public string? Token { get; set; }

    /// <summary>The answer for users without an entry of their own.</summary>
    [JsonPropertyName("default")]
    public PlayTimeAnswer Default { get; set; } = new();

    /// <summary>Answers by user (object) id.</summary>
    [JsonPropertyName("users")]
    public Dictionary<string, PlayTimeAnswer> Users { get; set; } = [];
}
