/*
 * Keeps the mask out of the JSON by handing the plain value to the serializer's own handling of T,
 * in both directions.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Varnock.Core;

/// <summary>A <see cref="Protected{T}"/> as its plain JSON value; read from that value or from a text holding it.</summary>
public sealed class ProtectedJsonConverter<T> : JsonConverter<Protected<T>> where T : unmanaged, IEquatable<T>, IParsable<T>
{
    public override Protected<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            return JsonSerializer.Deserialize<T>(ref reader, options);
        var text = reader.GetString()!;
        // Invariant culture reads "1.5" alike under each system locale; text that T cannot parse
        // fails the read with a JsonException.
        return T.TryParse(text, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new JsonException($"Protected<{typeof(T).Name}> cannot hold \"{text}\".");
    }

    public override void Write(Utf8JsonWriter writer, Protected<T> value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value.Value, options);
}
