using System.Text.Json;

namespace Varnock.Core;

/// <summary>
/// The release store's "version.json": one JSON object whose "version" (the newest app version) and
/// "msg" (what the player is told when the app must be updated) are both strings; optionally "messages",
/// that text in other languages by language code (<c>{"en-us": "..."}</c>); other members are ignored.
/// </summary>
/// <param name="Version">The newest released app version.</param>
/// <param name="Msg">The text shown when the app must be updated.</param>
/// <param name="Messages">That text in other languages, by lower-case language code; empty when the file has none.</param>
public sealed record VersionFile(string Version, string Msg, IReadOnlyDictionary<string, string> Messages)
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
            return new VersionFile(Text(file.RootElement, "version", source), Text(file.RootElement, "msg", source), Translations(file.RootElement));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The version file '{source}' cannot be read: it is not JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The message for a player of <paramref name="language"/>: "msg" for Chinese (or no language), else the file's
    /// message of that language or of another region of it; null when the file has none in that language.
    /// </summary>
    public string? MessageIn(string language)
    {
        if (FixedText.IsChinese(language))
            return Msg;
        var code = language.ToLowerInvariant();
        if (Messages.TryGetValue(code, out var exact))
            return exact;
        var primary = code.Split('-')[0];
        return Messages.Where(m => m.Key == primary || m.Key.StartsWith(primary + "-", StringComparison.Ordinal))
            .Select(m => m.Value).FirstOrDefault();
    }

    private static string Text(JsonElement root, string name, string source) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"The version file '{source}' cannot be read: it has no text \"{name}\".");

    // The translations are an addition a file may lack or get wrong: what is not a text is left out, and never stops the start-up.
    private static Dictionary<string, string> Translations(JsonElement root)
    {
        var messages = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty("messages", out var all) || all.ValueKind != JsonValueKind.Object)
            return messages;
        foreach (var member in all.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.String && member.Value.GetString() is { Length: > 0 } message)
                messages.TryAdd(member.Name.ToLowerInvariant(), message);
        }
        return messages;
    }
}
