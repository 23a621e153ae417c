using System.Text.Json.Serialization;

namespace Store;

/// <summary>A token issued to an account: its digest, what it is for and when it stops working.</summary>
public sealed class TokenRecord
{
    /// <summary>"session" (login) or "play" (anti-addiction).</summary>
    [JsonPropertyName("kind")]
    public string Kind { get; set; } = "";

    [JsonPropertyName("digest")]
    public string Digest { get; set; } = "";

    [JsonPropertyName("expires")]
    public DateTimeOffset Expires { get; set; }
}
