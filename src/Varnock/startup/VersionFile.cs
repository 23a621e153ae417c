using System.Text.Json;

namespace Varnock.Core;

/// <summary>
/// The release store's "version.json": one JSON object whose "version" (the newest app version) and
/// "msg" (what the player is told when the app must be updated) are both strings; other members are ignored.
/// </summary>
/// <param name="Version">The newest released app version.</param>
/// <param name="Msg">The text shown when the app must be updated.</param>
public sealed record VersionFile(string Version, string Msg)
{
    /// <summary>Reads the file's text; <paramref name="source"/> names it in the error.</summary>
    /// <exception cref="InvalidDataException">Not JSON, not an object, or "version" or "msg" missing or not a string.</exception>
    public static VersionFile Parse(string text, string source)
    {
        try
        {
            using var file = JsonDocument.Parse(text);
            if (file.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"The version file '{source}' cannot be read: it is a JSON {file.RootElement.ValueKind}, not an object.");
            return new VersionFile(Text(file.RootElement, "version", source), Text(file.RootElement, "msg", source));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The version file '{source}' cannot be read: it is not JSON: {e.Message}", e);
        }
    }

    private static string Text(JsonElement root, string name, string source) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"The version file '{source}' cannot be read: it has no text \"{name}\".");
}
