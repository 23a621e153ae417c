using System.Text.Json.Serialization;

namespace Store;

/// <summary>One notice of the moments feed.</summary>
public sealed class MomentNotice
{
    [JsonPropertyName("title")]
    public string Title { get; set; } = "";

    [JsonPropertyName("body")]
    public string Body { get; set; } = "";
}
