/*
 * Maps a ProtectedString to a JSON string or null in both directions, writing its text unmasked.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnock.Core;

/// <summary>A <see cref="ProtectedString"/> as its plain JSON text.</summary>
public sealed class ProtectedStringJsonConverter : JsonConverter<ProtectedString>
{
    /// <summary>
    /// Has the serializer pass JSON null to Read instead of handling it itself.
    /// </summary>
    public override bool HandleNull => true;

    /// <summary>
    /// Text converts implicitly; a number such as 5 throws rather than being coerced.
    /// </summary>
    public override ProtectedString Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => default,
        JsonTokenType.String => reader.GetString(),
        _ => throw new JsonException($"A protected text is read from a JSON text, not from {reader.TokenType}."),
    };

    public override void Write(Utf8JsonWriter writer, ProtectedString value, JsonSerializerOptions options)
    {
        // An empty text still matches, so it is written as "" and not null.
        if (value.Value is { } text)
            writer.WriteStringValue(text);
        else
            writer.WriteNullValue();
    }
}
