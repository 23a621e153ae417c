using System.Text.Json.Serialization;

namespace Store;

/// <summary>
/// What the play-time stand-in answers for one user: the fields of the service's "data" record,
/// or, for tests of broken answers, a status and a raw body sent as they are.
/// </summary>
public sealed class PlayTimeAnswer
{
    /// <summary>HTTP status of the answer.</summary>
    [JsonPropertyName("status")]
    public int Status { get; set; } = 200;

    /// <summary>When set, sent unchanged instead of the JSON built from the fields below.</summary>
    [JsonPropertyName("body")]
    public string? Body { get; set; }

    [JsonPropertyName("success")]
    public bool Success { get; set; } = true;

    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("can_play")]
    public bool CanPlay { get; set; } = true;

    [JsonPropertyName("message")]
    public string Message { get; set; } = "";

    [JsonPropertyName("remain_time")]
    public int RemainTime { get; set; }

    [JsonPropertyName("cost_time")]
    public int CostTime { get; set; }

    /// <summary>0: no restriction (the player enters at once); 1: a minor with a time limit.</summary>
    [JsonPropertyName("restrict_type")]
    public int RestrictType { get; set; }

    [JsonPropertyName("title")]
    public string Title { get; set; } = "";

    [JsonPropertyName("description")]
    public string Description { get; set; } = "";
}
