using System.Text.Json;
using System.Text.Json.Nodes;

namespace Store;

/// <summary>JSON bodies of the account service's answers and the reading of its requests' bodies.</summary>
internal static class JsonAnswer
{
    private static readonly JsonSerializerOptions Relaxed = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static StoreResponse Ok(JsonObject body, int status = 200) =>
        StoreResponse.Text(status, body.ToJsonString(Relaxed), "application/json; charset=utf-8");

    /// <summary>A refusal: <c>{"error": code, "message": text}</c>.</summary>
    public static StoreResponse Refuse(int status, string code, string message) =>
        Ok(new JsonObject { ["error"] = code, ["message"] = message }, status);

    /// <summary>The request's body as a JSON object; null when it is not one.</summary>
    public static JsonObject? Body(HttpRequest request)
    {
        try
        {
            return JsonNode.Parse(request.Body) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The text member <paramref name="name"/>, or empty when missing or not text.</summary>
    public static string Text(JsonObject body, string name) =>
        body[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : "";
}
