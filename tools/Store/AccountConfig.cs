using System.Text.Json.Serialization;

namespace Store;

/// <summary>
/// Settings of the account service, read from JSON: the one client it serves (its id and token),
/// the public holidays of the minors' play-time rule, the service's time zone, token lifetimes,
/// the password hash's cost, the moments' notices and, for tests, a pinned clock.
/// </summary>
public sealed class AccountConfig
{
    /// <summary>The client identifier games send; requests naming another are refused.</summary>
    [JsonPropertyName("client_id")]
    public string ClientId { get; set; } = "";

    /// <summary>The client token games send with every account request; a wrong one is refused.</summary>
    [JsonPropertyName("client_token")]
    public string ClientToken { get; set; } = "";

    /// <summary>Public holidays ("yyyy-MM-dd") on which minors may play like on a weekend.</summary>
    [JsonPropertyName("holidays")]
    public List<string> Holidays { get; set; } = [];

    /// <summary>The offset from UTC of the clock the play-time rule reads (China: +8).</summary>
    [JsonPropertyName("utc_offset_hours")]
    public double UtcOffsetHours { get; set; } = 8;

    /// <summary>When set, the service's time stands still at this moment (ISO 8601 with an offset).</summary>
    [JsonPropertyName("now")]
    public DateTimeOffset? Now { get; set; }

    [JsonPropertyName("session_days")]
    public double SessionDays { get; set; } = 30;

    [JsonPropertyName("play_token_hours")]
    public double PlayTokenHours { get; set; } = 24;

    /// <summary>PBKDF2 rounds of new password hashes; stored hashes keep the count they were made with.</summary>
    [JsonPropertyName("pbkdf2_iterations")]
    public int Pbkdf2Iterations { get; set; } = 100_000;

    /// <summary>The moments' notices handed to every game.</summary>
    [JsonPropertyName("notices")]
    public List<MomentNotice> Notices { get; set; } = [];
}
