using System.Text.Json.Nodes;

namespace TapSdk.Service;

/// <summary>What the login service answered: the HTTP status (0 when it was not reached), the JSON body and the transfer's error.</summary>
internal sealed record ServiceAnswer(int Status, JsonObject Json, string Error)
{
    /// <summary>True when the service answered at all.</summary>
    public bool Reached => Status > 0;

    /// <summary>The service's own words for a refusal ("message"), or the transfer's error.</summary>
    public string Reason => Json["message"] is JsonValue value && value.TryGetValue<string>(out var text) ? text : Error;

    /// <summary>The text member <paramref name="name"/>, or empty.</summary>
    public string Text(string name) => Json[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
}
