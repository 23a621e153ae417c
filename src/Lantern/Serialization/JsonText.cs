using System.Text.Json;

namespace Lantern.Serialization;

/// <summary>
/// Reads the text of a JSON string of a scene file. JSON escapes can spell a lone surrogate
/// ("\udc00"), which no .NET string of valid UTF-16 holds and the JSON reader refuses to give out.
/// </summary>
internal static class JsonText
{
    /// <summary>The text of a string element.</summary>
    /// <exception cref="SceneDataException">The text holds a lone surrogate.</exception>
    public static string Read(JsonElement json) =>
        TryRead(json, out var text) ? text : throw new SceneDataException($"the text {Shorten(json.GetRawText())} holds a lone surrogate (it is not valid UTF-16)");

    /// <summary>The text of a string element; false when it holds a lone surrogate.</summary>
    public static bool TryRead(JsonElement json, out string text)
    {
        try
        {
            text = json.GetString()!;
            return true;
        }
        catch (InvalidOperationException) when (json.ValueKind == JsonValueKind.String)
        {
            text = string.Empty;
            return false;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..77] + "...";
}
