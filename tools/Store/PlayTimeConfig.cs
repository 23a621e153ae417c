using System.Text.Json.Serialization;

namespace Store;

/// <summary>
/// Scripted answers of the play-time check, for tests of odd answers, read from JSON:
/// <c>{"client": "...", "token": "...", "default": {answer}, "users": {"id": {answer}}}</c>.
/// </summary>
public sealed class PlayTimeConfig
{
    /// <summary>When set, only this client id is answered; others get 404. Unset: the account service's client.</summary>
    [JsonPropertyName("client")]
    public string? Client { get; set; }

    /// <summary>When set, the Authorization header must equal it (scripted answers); unset, it must be the user's play token.</summary>
    [JsonPropertyName("token")]
    public string? Token { get; set; }

    /// <summary>The scripted answer for users without an entry of their own; unset, the rule answers.</summary>
    [JsonPropertyName("default")]
    public PlayTimeAnswer? Default { get; set; }

    /// <summary>Answers by user (object) id.</summary>
    [JsonPropertyName("users")]
    public Dictionary<string, PlayTimeAnswer> Users { get; set; } = [];

    /// <summary>Fails naming the first answer whose status no status line can carry.</summary>
    /// <exception cref="InvalidDataException">A status is outside 100 to 599.</exception>
    public void Check()
    {
        foreach (var (who, answer) in Users.Select(u => ($"user '{u.Key}'", (PlayTimeAnswer?)u.Value)).Prepend(("the default", Default)))
        {
            if (answer is { Status: < 100 or > 599 })
                throw new InvalidDataException($"the answer for {who} has the status {answer.Status}, which is not an HTTP status (100 to 599)");
        }
    }
}
