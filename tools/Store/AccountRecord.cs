using System.Text.Json.Serialization;

namespace Store;

/// <summary>
/// One account as the service keeps it: the login name, the password's salted hash, the real-name
/// result (birth date and a digest of the identity number; neither the name nor the number is
/// kept), the hashes of its live tokens and its play time by day.
/// </summary>
public sealed class AccountRecord
{
    [JsonPropertyName("user_id")]
    public string UserId { get; set; } = "";

    [JsonPropertyName("account")]
    public string Account { get; set; } = "";

    [JsonPropertyName("salt")]
    public string Salt { get; set; } = "";

    [JsonPropertyName("hash")]
    public string Hash { get; set; } = "";

    [JsonPropertyName("iterations")]
    public int Iterations { get; set; }

    /// <summary>Set once the real-name check passed.</summary>
    [JsonPropertyName("birth_date")]
    public DateOnly? BirthDate { get; set; }

    /// <summary>SHA-256 of the identity number, so one number cannot be told apart from another in the file.</summary>
    [JsonPropertyName("identity_digest")]
    public string? IdentityDigest { get; set; }

    [JsonPropertyName("tokens")]
    public List<TokenRecord> Tokens { get; set; } = [];

    /// <summary>Seconds played, by the service's local date ("yyyy-MM-dd").</summary>
    [JsonPropertyName("played")]
    public Dictionary<string, long> Played { get; set; } = [];

    /// <summary>When the game reported entering and has not reported leaving since.</summary>
    [JsonPropertyName("playing_since")]
    public DateTimeOffset? PlayingSince { get; set; }
}
